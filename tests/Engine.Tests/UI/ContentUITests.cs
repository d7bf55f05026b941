/*
 * Checks that UI written as content, a template and a scene, comes out with the right layout,
 * widget settings and references. The expected numbers mirror that content and the screen size in
 * use, so they must change together. Rectangles are given as x, y, width and height in an upward y
 * axis.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ContentUITests
{
    [Fact]
    public void A_template_authors_rect_transforms_and_widgets_and_its_copies_lay_out_under_a_canvas()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var template = Resources.Load<GameObject>("Templates/UIPanel")!;
        var panel = EngineObject.Instantiate(template, canvas.Transform);
        var rt = Assert.IsType<RectTransform>(panel.Transform);

        Assert.Equal(new Vector2(1240, 120), rt.Size);
        // No frame has run since the copy was made, so the bounds must be right as soon as they
        // are read.
        Assert.Equal(new Engine.UI.Rect(20, 10, 1240, 120), UIKit.Bounds(rt));
        var ok = (RectTransform)rt.Find("OK")!;
        Assert.Equal(new Engine.UI.Rect(1170, 20, 80, 40), UIKit.Bounds(ok));
        var title = rt.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(("Tas", 20, TextAnchor.MiddleCenter), (title.Value, title.FontSize, title.Alignment));
        Assert.Equal(new Color(0x20 / 255f, 0x20 / 255f, 0x20 / 255f, 0x80 / 255f), panel.GetComponent<Image>()!.Color);
        var image = ok.GameObject.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 0.25f), (image.Type, image.FillMethod, image.FillAmount));
        Assert.False(ok.GameObject.GetComponent<Button>()!.Interactable);

        // Anchored position set by code after instantiation, as the game does for rows and marks.
        ok.AnchoredPosition = new Vector2(-100, 50);
        // The offset counts from the panel's bottom right corner at (1260, 10): the right edge
        // lands at 1260 - 100 = 1160, so the left is 1080, and the bottom at 10 + 50 = 60.
        Assert.Equal(new Engine.UI.Rect(1080, 60, 80, 40), UIKit.Bounds(ok));
    }

    [Fact]
    public void A_scene_file_authors_a_canvas_with_an_event_system_and_widgets_wired_by_reference()
    {
        using var t = new TestEngine();
        UIKit.Screen(t, 1920, 1080);
        t.Engine.Scenes.LoadScene("UIRoom");
        t.Host.RunFrames(1);
        var canvas = GameObject.Find("MainCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal((2, 1.5f), (canvas.SortingOrder, canvas.ScaleFactor));
        Assert.NotNull(EventSystem.Current);

        var slider = GameObject.Find("MainCanvas/Volume")!.GetComponent<Slider>()!;
        Assert.Equal(4f, slider.Value); // authored before the maximum, clamped only once live
        // The fill ends at the value's share of the range: 4 out of 10 when the minimum is 0.
        Assert.Equal(new Vector2(0.4f, 1), slider.FillRect!.AnchorMax);

        var english = GameObject.Find("MainCanvas/Languages/English")!.GetComponent<Toggle>()!;
        var indonesia = GameObject.Find("MainCanvas/Languages/Indonesia")!.GetComponent<Toggle>()!;
        // The row is 300x40 at the top left, two toggles side by side: Indonesia's centre is at 225 x 20 reference pixels.
        UIKit.Tap(t, 225 * 1.5f, 1080 - 20 * 1.5f);
        // Just Indonesia is tapped; checking both shows that turning it on leaves English off.
        Assert.Equal((false, true), (english.IsOn, indonesia.IsOn));
    }
}
