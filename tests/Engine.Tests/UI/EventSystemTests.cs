/*
 * Checks how pointer input becomes UI events: capture, clicks, bubbling, stacking and listeners.
 * Tests place widgets on a canvas with UIKit, set a pointer's state and run frames, since the
 * events go out while a frame runs; DragProbe records what reached it. Coordinates are pixels on a
 * 1280 by 720 screen with y upward, so a centred widget with offset (-400, -200) lies at (240,
 * 160). Pointer changes made before the same frame are handled together, so the frame calls
 * between them decide which events are seen.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A stick-like control: records its drags.</summary>
public sealed class DragProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Event kinds in order of arrival, so a test can compare the whole sequence, including several
    /// events from one frame.
    /// </summary>
    public readonly List<string> Events = new();
    public Vector2 LastPosition;
    /// <summary>
    /// Stays -1 until the first event; later events of whatever kind overwrite it together with the
    /// position.
    /// </summary>
    public int LastPointer = -1;

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);

    private void Add(string what, PointerEventData e)
    {
        Events.Add(what);
        LastPosition = e.Position;
        LastPointer = e.PointerId;
    }
}

public class EventSystemTests
{
    [Fact]
    public void One_pointer_drags_a_stick_while_another_clicks_a_button()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var stick = UIKit.Widget<DragProbe>(canvas.Transform, "Stick", new Vector2(-400, -200), new Vector2(200, 200));
        var button = UIKit.Widget<Button>(canvas.Transform, "Fire", new Vector2(400, -200), new Vector2(120, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.RunFrames(1);

        // Finger 1 lands on the stick at (240, 160) and moves away past its edge: still captured.
        UIKit.Pointer(t, 1, 240, 160, true);
        // This frame sends "down" alone. The move in the next one starts the drag and sends
        // "begin" and "drag" together.
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 1, 260, 170, true);
        t.Host.RunFrames(1);
        // Finger 2 taps the button while finger 1 keeps dragging.
        UIKit.Pointer(t, 2, 1040, 160, true);
        // (500, 400) lies outside the stick, which spans x 140 to 340 and y 60 to 260. Both
        // fingers change before the same frame, so their states must be kept apart.
        UIKit.Pointer(t, 1, 500, 400, true);
        t.Host.RunFrames(1);
        // A slip of 2 pixels between press and release still makes a click.
        UIKit.Pointer(t, 2, 1042, 162, false);
        UIKit.Pointer(t, 1, 520, 410, true);
        t.Host.RunFrames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag" }, stick.Events);
        Assert.Equal(new Vector2(520, 410), stick.LastPosition);
        Assert.Equal(1, stick.LastPointer);

        UIKit.Pointer(t, 1, 520, 410, false);
        t.Host.RunFrames(1);
        // "up" comes before "end", and letting go of the stick adds no click to the button.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "up", "end" }, stick.Events);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The same pointer id is used for a drag and then for taps, so state kept by id could leak
    /// from one touch into the next.
    /// </summary>
    [Fact]
    public void A_finger_lifted_off_a_drag_and_put_down_again_starts_fresh()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var stick = UIKit.Widget<DragProbe>(canvas.Transform, "Stick", new Vector2(-400, -200), new Vector2(200, 200));
        var button = UIKit.Widget<Button>(canvas.Transform, "Fire", new Vector2(400, -200), new Vector2(120, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.RunFrames(1);
        var es = t.Engine.System<UISystem>().EventSystem!;

        // Finger 1 drags the stick and lifts; the same finger id then taps the button twice.
        UIKit.Pointer(t, 1, 240, 160, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 1, 300, 200, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 1, 300, 200, false);
        t.Host.RunFrames(2);
        Assert.Null(es.GetPointerData(1));
        for (int tap = 0; tap < 2; tap++)
        {
            UIKit.Pointer(t, 1, 1040, 160, true);
            t.Host.RunFrames(1);
            // Read while the finger is down, because the data is dropped after the lift. Target,
            // press position and click count must belong to this touch, with nothing left over
            // from the drag.
            var data = es.GetPointerData(1)!;
            Assert.Same(button.GameObject, data.PointerPress);
            Assert.NotSame(stick.GameObject, data.PointerDrag);
            Assert.False(data.Dragging);
            Assert.Equal(new Vector2(1040, 160), data.PressPosition);
            Assert.Equal(1, data.ClickCount); // a new touch each time, as a new finger would be
            UIKit.Pointer(t, 1, 1040, 160, false);
            t.Host.RunFrames(2);
        }

        Assert.Equal(2, clicks);
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, stick.Events);
        Assert.Null(t.Engine.Input.GetPointer(1));
    }

    [Fact]
    public void The_top_most_target_blocks_the_ones_below_and_a_release_elsewhere_is_no_click()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var under = UIKit.Widget<Button>(canvas.Transform, "Under", Vector2.Zero, new Vector2(300, 300));
        // The button spans x 490 to 790. The cover, a later sibling and so on top, takes the part
        // from 690 on, and the label spans 500 to 580. An x of 740 therefore hits the cover, 540
        // the label and 600 the bare button.
        var cover = UIKit.Rect(canvas.Transform, "Cover", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(100, 300));
        cover.GameObject.AddComponent<Image>();
        var label = UIKit.Rect(under.Transform, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(-100, 0), new Vector2(80, 40));
        label.GameObject.AddComponent<Text>().Value = "Play";
        int clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        t.Host.RunFrames(1);

        void Tap(float x, float y, float upX, float upY) => UIKit.Tap(t, x, y, upX: upX, upY: upY);

        Tap(740, 360, 740, 360); // on the cover: blocked
        Assert.Equal(0, clicks);
        Tap(540, 360, 540, 360); // on the label: bubbles up to the button
        Assert.Equal(1, clicks);
        Tap(600, 360, 100, 100); // released off the button
        Assert.Equal(1, clicks);
        // An image that is no raycast target lets pointers through, so the spot blocked before now
        // reaches the button.
        cover.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Tap(740, 360, 741, 361);
        Assert.Equal(2, clicks);
        under.Interactable = false;
        Tap(600, 360, 600, 360);
        Assert.Equal(2, clicks);
        // The click counts alone would not show an error that the engine logs and survives.
        Assert.True(t.Engine.Log.Entries.All(e => e.Level != LogLevel.Error));
    }

    [Fact]
    public void Listeners_are_replaced_and_template_copies_start_without_listeners()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var button = UIKit.Widget<Button>(canvas.Transform, "B", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("old"));
        // The exception must stay contained: it neither keeps "old2" from running nor reaches the
        // caller of Press.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("old2"));
        button.Press();
        Assert.Equal(new[] { "old", "old2" }, calls);

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("new"));
        calls.Clear();
        button.Press();
        Assert.Equal(new[] { "new" }, calls);

        var copy = EngineObject.Instantiate(button.GameObject, canvas.Transform).GetComponent<Button>()!;
        // A copy that kept the listeners would run the template's handlers on its own clicks.
        // Copying must also leave the template's list intact.
        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Without_an_event_system_no_pointer_events_are_sent()
    {
        using var t = UIKit.Start();
        // The press and release below hit the button's centre and would click it; the missing
        // event system is what prevents that.
        var canvas = UIKit.Canvas(eventSystem: false);
        var button = UIKit.Widget<Button>(canvas.Transform, "B", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        UIKit.Pointer(t, 0, 640, 360, true);
        t.Host.RunFrames(1);
        UIKit.Pointer(t, 0, 640, 360, false);
        t.Host.RunFrames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Canvases_take_pointers_by_sorting_order_and_later_siblings_above_earlier_ones()
    {
        using var t = UIKit.Start();
        var low = UIKit.Canvas();
        low.SortingOrder = 5;
        var button = UIKit.Widget<Button>(low.Transform, "Button", Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The first canvas already brought an event system, so this one is made without.
        var high = UIKit.Canvas(eventSystem: false);
        // Anchors from 0 to 1 with no extra size stretch the cover over the whole canvas, so it
        // blocks the button whenever its canvas is on top.
        var cover = UIKit.Rect(high.Transform, "Cover", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        cover.GameObject.AddComponent<Image>();
        t.Host.RunFrames(1);

        UIKit.Tap(t, 640, 360);
        Assert.Equal(1, clicks); // the cover's canvas sorts below
        high.SortingOrder = 6;
        UIKit.Tap(t, 640, 360);
        Assert.Equal(1, clicks);
        var ui = t.Engine.System<UISystem>();
        // Draw order runs from bottom to top, so the last canvas is the first to take a pointer.
        Assert.Equal(new[] { low, high }, ui.CanvasesInDrawOrder());

        high.SortingOrder = 5; // equal orders: the one enabled later is on top
        UIKit.Tap(t, 640, 360);
        Assert.Equal(1, clicks);
        cover.SetAsFirstSibling();
        var over = UIKit.Rect(low.Transform, "Over", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        over.GameObject.AddComponent<Image>();
        // With the upper canvas off, sibling order within the lower one decides. The 50 by 50
        // square was added last and hides the button's centre; moved to first sibling, it lies
        // beneath and the tap gets through.
        high.GameObject.SetActive(false);
        UIKit.Tap(t, 640, 360); // the later sibling covers the button's centre
        Assert.Equal(1, clicks);
        over.SetAsFirstSibling();
        UIKit.Tap(t, 640, 360);
        Assert.Equal(2, clicks);
    }
}
