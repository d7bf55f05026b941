/*
 * Checks how keyboard focus picks its stops, moves between them, scrolls a list and is framed on
 * screen. Each test builds its own canvas with UIKit, gets the UISystem's route through Refreshed,
 * then drives it with Move, Next or WithShortcut and reads Stops and Focused. A change to the
 * hierarchy is followed by another Refreshed call before the route is read again. The expected
 * numbers count pixels on a 1280x720 screen with y pointing up, so a control at (0, 0) has its
 * centre at (640, 360).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The keyboard's focus route over small canvases: which controls are stops, their order, the
/// arrows, a box over the screen, a list that scrolls to its focused row, and the frame drawn round the focus.</summary>
public class FocusRouteTests
{
    /// <summary>
    /// Runs one frame before the explicit Refresh, so that the stops are gathered from the canvas
    /// as it stands after the test's latest changes. Call it again after activating or deactivating
    /// objects.
    /// </summary>
    private static FocusRoute Refreshed(TestEngine t)
    {
        t.Host.RunFrames(1);
        var route = t.Engine.System<UISystem>().Focus;
        route.Refresh();
        return route;
    }

    /// <summary>
    /// Keeps the order of Stops, so comparing the result with an array checks both membership and
    /// sequence.
    /// </summary>
    private static string[] Names(FocusRoute route) => route.Stops.Select(s => s.Object.Name).ToArray();

    [Fact]
    public void Stops_are_the_pressable_controls_in_reading_order_and_the_arrows_go_to_the_nearest_that_way()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        // Two rows of two, one button greyed out, one hidden, one with a key of its own, a slider that is a gauge.
        UIKit.Widget<Button>(canvas.Transform, "BottomRight", new Vector2(200, -100), new Vector2(120, 60));
        // The widgets are created out of reading order, BottomRight first, so creation order
        // cannot pass for the expected one. TopRight also stands 4 px higher than TopLeft, yet
        // must come second: so small a height difference still counts as one row, read from left
        // to right.
        UIKit.Widget<Button>(canvas.Transform, "TopLeft", new Vector2(-200, 100), new Vector2(120, 60));
        UIKit.Widget<Button>(canvas.Transform, "TopRight", new Vector2(200, 104), new Vector2(120, 60));
        UIKit.Widget<Button>(canvas.Transform, "BottomLeft", new Vector2(-200, -100), new Vector2(120, 60));
        UIKit.Widget<Button>(canvas.Transform, "Grey", new Vector2(0, 0), new Vector2(60, 60)).Interactable = false;
        UIKit.Widget<Button>(canvas.Transform, "Hidden", new Vector2(0, 250), new Vector2(60, 60)).GameObject.SetActive(false);
        var keyed = UIKit.Widget<Button>(canvas.Transform, "Keyed", new Vector2(0, -250), new Vector2(60, 60));
        UIKit.Widget<Slider>(canvas.Transform, "Gauge", new Vector2(0, 300), new Vector2(200, 20)).Interactable = false;
        var route = t.Engine.System<UISystem>().Focus;
        // The predicate has to be in place before the refresh, which then leaves Keyed out
        // although it is active and interactable.
        route.HasOwnKey = go => ReferenceEquals(go, keyed.GameObject);

        route = Refreshed(t);
        Assert.Equal(new[] { "TopLeft", "TopRight", "BottomLeft", "BottomRight" }, Names(route));
        Assert.Equal("TopLeft", route.Focused!.Name);

        route.Move(MoveDirection.Right);
        Assert.Equal("TopRight", route.Focused!.Name);
        // Nothing lies further right, so an arrow leaves the focus where it is. Next, by contrast,
        // wraps round at both ends: forwards from BottomRight to TopLeft, and backwards again.
        route.Move(MoveDirection.Right);
        Assert.Equal("TopRight", route.Focused!.Name);
        route.Move(MoveDirection.Down);
        Assert.Equal("BottomRight", route.Focused!.Name);
        route.Next();
        Assert.Equal("TopLeft", route.Focused!.Name);
        route.Next(backwards: true);
        Assert.Equal("BottomRight", route.Focused!.Name);

        // The focused control goes: the focus goes to the first stop; with no stops there is no route.
        route.Focused!.SetActive(false);
        route = Refreshed(t);
        Assert.Equal("TopLeft", route.Focused!.Name);
        // ToList takes a snapshot first, so the loop does not depend on Stops staying unchanged
        // while its controls are being switched off.
        foreach (var s in route.Stops.ToList()) s.Object.SetActive(false);
        route = Refreshed(t);
        Assert.False(route.IsActive);
        Assert.Null(route.Focused);
    }

    [Fact]
    public void A_box_over_the_screen_takes_the_route_from_what_lies_under_it_and_its_shortcut_is_found()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        UIKit.Widget<Button>(canvas.Transform, "Under", new Vector2(-300, 0), new Vector2(120, 60));
        // Anchors from zero to one with no offsets stretch the blocker over the whole canvas, and
        // being created after Under it lies above it. Under spans x -360..-240 and Yes starts at
        // -140, so it is the blocker, not a button, that covers Under.
        var blocker = UIKit.Rect(canvas.Transform, "Blocker", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        blocker.GameObject.AddComponent<Image>();
        UIKit.Widget<Button>(blocker, "Yes", new Vector2(-80, 0), new Vector2(120, 60));
        UIKit.Widget<Button>(blocker, "No", new Vector2(80, 0), new Vector2(120, 60)).Shortcut = Key.Escape;

        var route = Refreshed(t);
        Assert.Equal(new[] { "Yes", "No" }, Names(route));
        Assert.Equal("No", route.WithShortcut(Key.Escape)!.Name);
        Assert.Null(route.WithShortcut(Key.Enter));

        // Switching off the blocker takes its children Yes and No with it, which uncovers Under
        // and makes it the only stop.
        blocker.GameObject.SetActive(false);
        route = Refreshed(t);
        Assert.Equal(new[] { "Under" }, Names(route));
    }

    [Fact]
    public void Rows_out_of_a_list_s_view_are_stops_and_the_focus_scrolls_them_into_view()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        // A 300x200 view centred on screen over a list of six 100 px rows: two show.
        var view = UIKit.Rect(canvas.Transform, "View", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        // Anchored along the view's top edge with a top pivot, the content is as wide as the view
        // and hangs 600 px down. Its anchored Y is therefore the scroll offset: 0 shows Row0 and
        // Row1, and 400 is the furthest useful value.
        var content = UIKit.Rect(view, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 600), new Vector2(0.5f, 1));
        for (int i = 0; i < 6; i++)
        {
            var rt = (RectTransform)UIKit.Widget<Button>(content, "Row" + i, Vector2.Zero, new Vector2(300, 100)).Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            // The anchor is the top centre and the offset goes to the row's middle, so row i
            // covers 100*i to 100*(i+1) px down the list.
            rt.AnchoredPosition = new Vector2(0, -50 - 100 * i);
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;

        var route = Refreshed(t);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Row" + i), Names(route));
        for (int i = 0; i < 4; i++) route.Move(MoveDirection.Down);
        Assert.Equal("Row4", route.Focused!.Name);
        // Row 4 (400..500 px down the list) stands at the bottom of the 200 px view.
        Assert.Equal(300, content.AnchoredPosition.Y, 3);
        // Going back scrolls only when needed. At offset 300 Row3 (300..400) is already in view,
        // Row2 (200..300) brings the offset to 200, and Row1 (100..200) brings it to 100, now at
        // the top of the view.
        route.Next(backwards: true);
        route.Next(backwards: true);
        route.Next(backwards: true);
        Assert.Equal("Row1", route.Focused!.Name);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        // A row pressed by the pointer where the focus put it.
        int clicks = 0;
        route.Focused.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The view covers y 260..460 on screen and Row1 fills its upper half, 360..460, so (640,
        // 410) is the row's centre. The click proves that hit testing follows the scrolled
        // position.
        UIKit.Tap(t, 640, 410);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_arrows_adjust_a_focused_slider_along_its_axis_and_the_frame_is_drawn_round_the_focus()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var slider = UIKit.Widget<Slider>(canvas.Transform, "Volume", new Vector2(0, 100), new Vector2(300, 40));
        UIKit.Widget<Button>(canvas.Transform, "Ok", new Vector2(0, -100), new Vector2(120, 60));
        var route = Refreshed(t);
        Assert.Equal("Volume", route.Focused!.Name);
        // Arrows along the slider's axis change its value by 0.1 a press and keep the focus on it:
        // 0 to 0.2 in two presses, then back to 0.1. Down runs across the axis, so it moves the
        // focus to Ok.
        route.Move(MoveDirection.Right);
        route.Move(MoveDirection.Right);
        Assert.Equal(0.2f, slider.Value, 3);
        route.Move(MoveDirection.Left);
        Assert.Equal(0.1f, slider.Value, 3);
        route.Move(MoveDirection.Down);
        Assert.Equal("Ok", route.Focused!.Name);

        // The frame's vertices are told from the others by colour alone, so a widget drawn in
        // exactly this colour would slip into the minimum and maximum below.
        var frame = t.Engine.System<UISystem>().BuildDrawList().Vertices.Where(v => v.Color == UISystem.FocusFrameColor).ToList();
        Assert.NotEmpty(frame);
        // Round "Ok" (580..700 x 230..290 px), just outside it.
        Assert.Equal(580 - UISystem.FocusFrameWidth, frame.Min(v => v.Position.X), 2);
        Assert.Equal(290 + UISystem.FocusFrameWidth, frame.Max(v => v.Position.Y), 2);
    }
}
