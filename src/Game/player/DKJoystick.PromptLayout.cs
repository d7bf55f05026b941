using Engine.UI;

namespace Dravik.Controller;

// The prompts that stand over the world are placed each frame where their anchors fall on the screen, and
// two anchors close together (a door's key point by the elevator's call panel) would lay one prompt over
// another or under the floor selector, which stays in the middle of the screen. After the placement the
// prompts are moved apart: the selector stays, then the door key button, the point button and the grab
// icon each step clear of what is already laid out, down (or up, where the screen's edge is near).
public partial class DKJoystick
{
    /// <summary>Pixels kept between two prompts moved apart.</summary>
    public const float PromptGap = 6f;

    // The fixed panel the world prompts keep clear of, found once.
    [NonSerialized] private RectTransform? _floorSelector;
    [NonSerialized] private bool _floorSelectorLooked;

    private readonly Rect[] _laidOut = new Rect[4];

    /// <summary>Moves the shown world prompts so that none covers another or the floor selector. Per
    /// frame, after the prompts have been placed at their anchors.</summary>
    private void KeepPromptsApart()
    {
        int count = 0;
        var selector = FloorSelector();
        if (selector != null && selector.GameObject.ActiveInHierarchy) _laidOut[count++] = ScreenRect(selector!);
        // Only prompts placed at their anchors this frame: a shift laid on any other would add up frame by frame.
        if (CurrentDoor != null && cmdKey != null) count = LayOut(cmdKey.Transform, count);
        if (ButtonPoint != null && cmdPoint != null) count = LayOut(cmdPoint.Transform, count);
        if (CurrentGrabItem != null) LayOut(ItemGrab, count);
    }

    private RectTransform? FloorSelector()
    {
        if (_floorSelectorLooked) return _floorSelector;
        if (MainCanvas == null) return null;
        _floorSelectorLooked = true;
        var t = MainCanvas.Find("ElevatorIndicator");
        _floorSelector = t == null ? null : t as RectTransform;
        return _floorSelector;
    }

    // Steps one prompt clear of the first `count` rectangles; returns the count with its own added.
    private int LayOut(Transform? prompt, int count)
    {
        if (prompt == null || !prompt.GameObject.ActiveInHierarchy || !Shows(prompt)) return count;
        var rect = Extent(prompt);
        for (int tries = 0; tries < count + 1; tries++)
        {
            int hit = FirstOverlap(rect, count);
            if (hit < 0) break;
            var other = _laidOut[hit];
            float down = other.Y - PromptGap - rect.YMax;
            float up = other.YMax + PromptGap - rect.Y;
            float dy = rect.Y + down >= 0f ? down : up;
            prompt.Position += new Vector3(0f, dy, 0f);
            rect = rect with { Y = rect.Y + dy };
        }
        if (count < _laidOut.Length) _laidOut[count++] = rect;
        return count;
    }

    private int FirstOverlap(Rect r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = _laidOut[i];
            if (r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax) return i;
        }
        return -1;
    }

    // A prompt whose anchor lies behind the camera has its pictures switched off and is not in the way.
    private static bool Shows(Transform prompt)
    {
        var g = prompt.GameObject.GetComponent<Graphic>();
        return g == null || g.Enabled;
    }

    // The screen rectangle of a prompt with its shown parts (a door button's name plate below it and its
    // key-hole frame above).
    private static Rect Extent(Transform prompt)
    {
        var r = ScreenRect(prompt as RectTransform);
        for (int i = 0; i < prompt.ChildCount; i++)
        {
            var child = prompt.GetChild(i);
            if (!child.GameObject.ActiveSelf || child is not RectTransform part) continue;
            var c = ScreenRect(part);
            r = Rect.FromMinMax(Vector2.Min(r.Min, c.Min), Vector2.Max(r.Max, c.Max));
        }
        return r;
    }

    private static Rect ScreenRect(RectTransform? t)
    {
        if (t == null) return default;
        Span<Vector3> c = stackalloc Vector3[4];
        t.GetWorldCorners(c);
        var min = Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        var max = Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        return Rect.FromMinMax(min, max);
    }
}
