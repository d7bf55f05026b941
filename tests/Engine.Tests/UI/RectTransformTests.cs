/*
 * Checks how anchors, pivots, canvas scale, rotation and parents determine where a RectTransform
 * ends up. Tests build rectangles through UIKit and compare two views of them: Size, Rect and
 * AnchoredPosition in canvas units, and Bounds, Position or corners in screen pixels with the
 * origin at the bottom left. After a change of screen or of the canvas's parent a frame is run
 * before reading. One test covers projection through a camera, and the last one also taps a button
 * to show that input agrees with the drawn place.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The scale is relative to 1280x720: match 1 follows the height and match 0 the width. On
    /// 1600x720 that gives 720/720 = 1 or 1600/1280 = 1.25, and the 20 unit corner margin becomes
    /// 20 or 25 px.
    /// </summary>
    [Theory]
    // screen, match, expected bounds of an anchored corner box, a stretched bar, a centred box
    [InlineData(1280, 720, 1f, 20f, 640f, 1f)]
    [InlineData(1920, 1080, 1f, 30f, 960f, 1.5f)]
    [InlineData(1600, 720, 1f, 20f, 800f, 1f)]
    [InlineData(1600, 720, 0f, 25f, 800f, 1.25f)]
    public void Anchored_and_stretched_rectangles_follow_the_screen(int width, int height, float match, float corner, float centreX, float scale)
    {
        // The engine is set up step by step here, because the screen size has to be set before the
        // scene is loaded and the canvas built.
        using var t = new TestEngine();
        UIKit.Screen(t, width, height);
        t.LoadEmpty();
        var canvas = UIKit.Canvas(match);
        // 100x50 box 20 px in from the top-right corner, pivot top right.
        var box = UIKit.Rect(canvas.Transform, "Box", Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(100, 50), Vector2.One);
        // Bar across the bottom: stretched horizontally with 10 px margins, 40 high.
        var bar = UIKit.Rect(canvas.Transform, "Bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(-20, 40), new Vector2(0.5f, 0));
        // A centred 200x100 box, and a child stretched over it with 5 px insets.
        var mid = UIKit.Rect(canvas.Transform, "Mid", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // The size given is added to the span between the anchors, so -10 on each axis leaves 5
        // units free on every side of the centred child.
        var inner = UIKit.Rect(mid, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        t.Host.RunFrames(1);

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var b = UIKit.Bounds(box);
        Assert.Equal(width - corner, b.XMax, 2);
        Assert.Equal(height - corner, b.YMax, 2);
        Assert.Equal(100 * scale, b.Width, 2);
        Assert.Equal(50 * scale, b.Height, 2);

        var r = UIKit.Bounds(bar);
        Assert.Equal(10 * scale, r.X, 2);
        Assert.Equal(width - 10 * scale, r.XMax, 2);
        Assert.Equal(0, r.Y, 2);
        Assert.Equal(40 * scale, r.Height, 2);
        // Rect is in canvas units, so the screen width is divided by the scale before the margins
        // come off: 1600 / 1.25 - 20 = 1260.
        Assert.Equal(width / scale - 20, bar.Rect.Width, 2);

        var m = UIKit.Bounds(mid);
        Assert.Equal(centreX, m.Center.X, 2);
        Assert.Equal(height / 2f, m.Center.Y, 2);
        // The inner size is the same 190x90 at every scale; only its pixel bounds grow, as the 5 *
        // scale inset shows.
        Assert.Equal(new Vector2(190, 90), inner.Size);
        Assert.Equal(m.X + 5 * scale, UIKit.Bounds(inner).X, 2);
    }

    [Fact]
    public void Resizing_the_screen_resizes_stretched_children_in_the_next_frame()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        // At constant pixel size a canvas unit stays one pixel, so the stretched size can be
        // compared with the screen directly; a scaled canvas would report other units.
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        var full = UIKit.Rect(canvas.Transform, "Full", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        t.Host.RunFrames(1);
        Assert.Equal(new Vector2(1280, 720), full.Size);
        UIKit.Screen(t, 800, 600);
        t.Host.RunFrames(1);
        Assert.Equal(new Vector2(800, 600), full.Size);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position_and_rotation_turns_the_corners()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var dot = UIKit.Rect(canvas.Transform, "Dot", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(20, 10));
        // Both anchors sit at the canvas's bottom-left corner and the pivot is the centre, so
        // world position and anchored position have the same X and Y.
        Assert.Equal(new Vector3(100, 100, 0), dot.Position);
        dot.Position = new Vector3(300, 200, 0);
        Assert.Equal(new Vector2(300, 200), dot.AnchoredPosition);

        dot.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = dot.GetWorldCorners();
        // Bottom-left corner (-10,-5) turned a quarter counter-clockwise lands at (+5,-10).
        Assert.Equal(305, c[0].X, 3);
        Assert.Equal(190, c[0].Y, 3);

        // The point lies 8 px above the pivot. Undoing the quarter turn takes (0, 8) to (8, 0) in
        // the rectangle's own axes. With no camera, the screen point is used as the world point.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(dot, new Vector2(300, 208), null, out var local));
        Assert.Equal(8, local.X, 3);
        Assert.Equal(0, local.Y, 3);
    }

    [Fact]
    public void World_to_screen_through_a_camera_and_behind_it_gives_the_origin()
    {
        using var t = UIKit.Start();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 90;
        var centre = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0, 0, 10));
        Assert.Equal(new Vector2(640, 360), centre);
        // 45 degrees up at the edge of a 90-degree view: the top of the screen.
        var top = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0, 10, 10));
        Assert.Equal(720, top.Y, 2);
        // A point behind the camera has no place on screen, and dividing by its negative depth
        // would give a mirrored one. The result is also the valid bottom-left pixel, so a caller
        // cannot tell the two apart by value.
        Assert.Equal(Vector2.Zero, RectTransformUtility.WorldToScreenPoint(cam, new Vector3(1, 1, -5)));
        // Without a camera X and Y pass through and the depth is dropped.
        Assert.Equal(new Vector2(3, 4), RectTransformUtility.WorldToScreenPoint(null, new Vector3(3, 4, 9)));
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_values_or_the_world_position_as_asked()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var left = UIKit.Rect(canvas.Transform, "Left", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        var right = UIKit.Rect(canvas.Transform, "Right", Vector2.Zero, Vector2.Zero, new Vector2(700, 100), new Vector2(400, 400), Vector2.Zero);
        var item = UIKit.Rect(left, "Item", new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 0), new Vector2(20, 20));
        // The centre of Left is (200, 200), and the anchored offset of 10 puts the item at 210.
        Assert.Equal(new Vector3(210, 200, 0), item.Position);

        // Keeping the anchored values lets the item jump: the same offset from the centre of
        // Right, (900, 300), lands at 910.
        item.SetParent(right, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 0), item.AnchoredPosition);
        Assert.Equal(new Vector3(910, 300, 0), item.Position);

        item.SetParent(left, worldPositionStays: true);
        Assert.Equal(new Vector3(910, 300, 0), item.Position);
        // The world position is kept this time, so the offset is worked out again from the centre
        // of Left: 910 - 200 = 710 and 300 - 200 = 100.
        Assert.Equal(new Vector2(710, 100), item.AnchoredPosition);
    }

    [Fact]
    public void A_screen_canvas_under_a_moved_display_root_still_covers_the_screen()
    {
        using var t = UIKit.Start();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = new GameObject("ControllerDKThirdPerson");
        root.Transform.Position = new Vector3(5, 3, 2);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // The canvas is a child of a root that is both moved and scaled by 2, and neither may
        // reach it: its bounds must equal the screen. It has no scaler, so the button's 100 units
        // stay 100 px.
        var rt = RectTransform.Create("MainCanvas", root.Transform);
        rt.GameObject.AddComponent<Canvas>();
        var button = UIKit.Widget<Button>(rt, "cmdKey", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.RunFrames(1);
        Assert.Equal(new Engine.UI.Rect(0, 0, 1280, 720), UIKit.Bounds(rt));
        Assert.Equal(new Engine.UI.Rect(590, 310, 100, 100), UIKit.Bounds((RectTransform)button.Transform));
        // The root moves again after the first layout, to show that the canvas does not drift with
        // it later. The tap at the screen's centre must still hit the button, which spans 590..690
        // by 310..410.
        root.Transform.Position = new Vector3(-40, 8, 0);
        t.Host.RunFrames(1);
        UIKit.Tap(t, 640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(new Engine.UI.Rect(0, 0, 1280, 720), UIKit.Bounds(rt));
    }
}
