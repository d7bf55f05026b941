/*
 * Drives toggles, sliders, scroll views and buttons with simulated pointer input and checks their
 * state, their events and what they move or tint. Each test starts an engine with a 1280x720
 * screen and a canvas of the same reference size, so canvas units are pixels, the centre is (640,
 * 360) and y grows upwards. One frame runs after the widgets are built and before the first input.
 * A pointer change takes effect in the next frame, so input and RunFrames alternate, while values
 * set from code are checked at once.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on_and_report_only_real_changes()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The three toggles are centred at x 440, 640 and 840 on the screen, all at y 360.
            var tg = UIKit.Widget<Toggle>(canvas.Transform, "T" + i, new Vector2(-200 + 200 * i, 0), new Vector2(100, 100));
            // The state is set before the group, so the group receives its members with just the
            // first one on. The listener comes last, which keeps this setup out of the log.
            tg.IsOn = i == 0;
            tg.Group = group;
            // A for loop's variable is shared by the lambdas made in it, so without this copy each
            // listener would report index 3.
            int k = i;
            tg.OnValueChanged.AddListener(on => log.Add($"{k}:{on}"));
            toggles.Add(tg);
        }
        t.Host.RunFrames(1);

        UIKit.Tap(t, 640, 360); // the second
        Assert.Equal(new[] { false, true, false }, toggles.Select(x => x.IsOn));
        // One tap changes two toggles, and each reports once. Sorting the log leaves the order of
        // the two reports open.
        Assert.Equal(new[] { "0:False", "1:True" }, log.OrderBy(x => x));
        log.Clear();
        UIKit.Tap(t, 640, 360); // the last one on stays on
        Assert.True(toggles[1].IsOn);
        Assert.Empty(log);

        // With this set, the same tap that was ignored above may turn the last toggle off, and
        // that is a real change, so it is reported.
        group.AllowSwitchOff = true;
        UIKit.Tap(t, 640, 360);
        Assert.All(toggles, x => Assert.False(x.IsOn));
        Assert.Equal(new[] { "1:False" }, log);

        var solo = UIKit.Widget<Toggle>(canvas.Transform, "Solo", new Vector2(0, 200), new Vector2(100, 100));
        var check = UIKit.Rect(solo.Transform, "Check", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        solo.Graphic = check;
        // Changing the state silently must still refresh the check mark: its drawn alpha is 0
        // straight away, without a frame.
        solo.SetIsOnWithoutNotify(false);
        Assert.Equal(0f, check.DrawColor.A);
        // The toggle stands 200 above the centre, hence y 560. It has no group, so it switches
        // freely.
        UIKit.Tap(t, 640, 560);
        Assert.True(solo.IsOn);
        Assert.Equal(1f, check.DrawColor.A);
    }

    /// <summary>
    /// Builds a slider out of nested rectangles: fill and handle each sit in an area as large as
    /// the track, and the slider moves them by their anchors inside it. The range and step are left
    /// for the test to set.
    /// </summary>
    private static Slider MakeSlider(TestEngine t, Canvas canvas)
    {
        // 400 px track centred on screen: x 440..840.
        var s = UIKit.Rect(canvas.Transform, "Slider", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 20));
        s.GameObject.AddComponent<Image>();
        var fillArea = UIKit.Rect(s, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = UIKit.Rect(fillArea, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handleArea = UIKit.Rect(s, "Handle Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The handle is 20 wider than its anchors span and adds nothing to their height.
        var handle = UIKit.Rect(handleArea, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(20, 0));
        var slider = s.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void A_slider_follows_the_pointer_from_the_press_and_moves_its_fill_and_handle()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var slider = MakeSlider(t, canvas);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        t.Host.RunFrames(1);

        // (540 - 440) / 400 = 0.25, which is 2.5 on the range 0 to 10 before rounding.
        UIKit.Pointer(t, 0, 540, 360, true); // a quarter along
        t.Host.RunFrames(1);
        Assert.Equal(2f, slider.Value); // 2.5 rounds to even
        // (743 - 440) / 400 = 0.7575, so 7.575 rounds to 8. At y 300 the pointer is 60 below the
        // centre of a track that reaches 10 either way, so the drag has to stay with the slider
        // that was pressed.
        UIKit.Pointer(t, 0, 743, 300, true); // dragged off the track vertically: still follows x
        t.Host.RunFrames(1);
        Assert.Equal(8f, slider.Value);
        UIKit.Pointer(t, 0, 2000, 300, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 2000, 300, false);
        t.Host.RunFrames(1);
        Assert.Equal(10f, slider.Value);
        // One report per changed value: the release at the same spot adds none.
        Assert.Equal(new[] { 2f, 8f, 10f }, values);

        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        slider.Value = 5;
        // The fill's right anchor is the value's share of the range, 5 / 10 = 0.5, and the
        // handle's centre lies at 440 + 0.5 * 400 = 640.
        Assert.Equal(new Vector2(0.5f, 1), slider.FillRect.AnchorMax);
        Assert.Equal(640, UIKit.Bounds(slider.HandleRect!).Center.X, 3);
        values.Clear();
        // The first of these three changes is silent by request, the second sets the value it
        // already has, and the third is clamped from 99 to 10, so a single report remains.
        slider.SetValueWithoutNotify(7);
        slider.Value = 7;
        slider.Value = 99;
        Assert.Equal(new[] { 10f }, values);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_stays_in_bounds_and_keeps_child_buttons_from_clicking()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        // A 300x200 view centred on screen (y 260..460) over a 300x600 list of buttons.
        var view = UIKit.Rect(canvas.Transform, "View", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        // Anchored and pivoted at the view's top edge, the content hangs 600 down from it. Its
        // anchored y is thus the distance scrolled: 0 at the top of the list and 600 - 200 = 400
        // at the end.
        var content = UIKit.Rect(view, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 600), new Vector2(0.5f, 1));
        var buttons = new List<Button>();
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            var b = UIKit.Widget<Button>(content, "Row" + i, Vector2.Zero, new Vector2(300, 100));
            var rt = (RectTransform)b.Transform;
            // Widget anchors to the centre, so the rows are anchored again to the content's top.
            // Row i is then centred 50 + 100 * i below it: row 0 covers y 360 to 460 and row 1 y
            // 260 to 360.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, -50 - 100 * i);
            b.OnClick.AddListener(() => clicks++);
            buttons.Add(b);
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Clamping without inertia makes the content follow the pointer one to one and stop at the
        // release, so exact offsets can be checked.
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        t.Host.RunFrames(1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Press on row 1 and drag up 150 px: the content moves, the button gets no click.
        UIKit.DragUp(t, 640, 300, 30, 5);
        Assert.Equal(0, clicks);
        Assert.Equal(150, content.AnchoredPosition.Y, 3);
        // The position runs from 1 at the top to 0 at the end, so 150 of 400 scrolled gives 0.625.
        Assert.Equal(1 - 150f / 400f, scroll.VerticalNormalizedPosition, 3);

        // Rows scrolled out of the view are clipped: a tap above the view hits nothing there.
        UIKit.Tap(t, 640, 470);
        // After the scroll row 1 covers y 410 to 510, so y 470 lies on the row but above the
        // view's edge at 460. Without the mask this tap would click it.
        Assert.Equal(0, clicks);
        // Row 3 now covers y 210 to 310, so this tap without a drag lands on a button and counts.
        UIKit.Tap(t, 640, 300);
        Assert.Equal(1, clicks);

        // Dragging far beyond the end stops at the bottom of the list.
        UIKit.Pointer(t, 0, 640, 280, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 640, 700, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 640, 1400, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 640, 1400, false);
        t.Host.RunFrames(1);
        // The pointer travelled 1120 up from an offset of 150, far past the limit of 400, and also
        // left the screen on the way.
        Assert.Equal(400, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_scroll_view_springs_back_while_the_game_is_paused()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var view = UIKit.Rect(canvas.Transform, "View", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        view.GameObject.AddComponent<Image>();
        var content = UIKit.Rect(view, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 600), new Vector2(0.5f, 1));
        // Movement type and inertia keep their default values here, so the test relies on a new
        // scroll view being elastic and coasting.
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        t.Host.RunFrames(1);
        // With game time stopped, the spring and the coasting below can move only if the scroll
        // view runs on unscaled time, as a pause menu needs.
        t.Engine.Time.Scale = 0f;

        // Pulled 200 px down past the top: the overshoot is damped, then springs back to 0.
        UIKit.Pointer(t, 0, 640, 400, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 640, 300, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 640, 200, true);
        t.Host.RunFrames(1);
        float pulled = content.AnchoredPosition.Y;
        // A pull of 200 without damping would give -200, so the range demands some movement, but
        // less than the pointer made.
        Assert.InRange(pulled, -199f, -10f);
        UIKit.Pointer(t, 0, 640, 200, false);
        t.Host.RunSeconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // A fling keeps moving after the release and slows down.
        UIKit.DragUp(t, 640, 300, 20, 4);
        float atRelease = content.AnchoredPosition.Y;
        t.Host.RunFrames(10);
        // The drag itself covered 80, and the further movement comes from the speed kept at the
        // release.
        Assert.True(content.AnchoredPosition.Y > atRelease + 5, "the content coasts on");
        t.Host.RunSeconds(5f);
        // Compared exactly, so the slowing has to end at zero and not merely at a very small
        // speed.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, atRelease, 400f);
    }

    [Fact]
    public void Buttons_tint_their_graphic_on_hover_press_and_when_disabled()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var b = UIKit.Widget<Button>(canvas.Transform, "B", Vector2.Zero, new Vector2(100, 100));
        var image = b.GetComponent<Image>()!;
        t.Host.RunFrames(1);
        Assert.Equal(b.Colors.NormalColor, image.Tint);
        // Moves the pointer without pressing it, which is what counts as hovering.
        t.Engine.Input.MovePointer(0, new Vector2(640, 360));
        t.Host.RunFrames(1);
        Assert.Equal(b.Colors.HighlightedColor, image.Tint);
        UIKit.Pointer(t, 0, 640, 360, true);
        t.Host.RunFrames(1);
        // The exact colour is expected after a single frame, so a tint that fades over several
        // frames would fail here.
        Assert.Equal(b.Colors.PressedColor, image.Tint);
        UIKit.Pointer(t, 0, 640, 360, false);
        // Release and move fall in the same frame, so the button is judged with the pointer
        // already outside and goes back to normal rather than highlighted.
        t.Engine.Input.MovePointer(0, new Vector2(10, 10));
        t.Host.RunFrames(1);
        Assert.Equal(b.Colors.NormalColor, image.Tint);
        // Disabling applies the tint at once, without a frame. The image's own colour stays as it
        // is and is multiplied by the tint for drawing.
        b.Interactable = false;
        Assert.Equal(b.Colors.DisabledColor, image.Tint);
        Assert.Equal(image.Color * b.Colors.DisabledColor, image.DrawColor);
    }
}
