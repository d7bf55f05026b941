using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The keyboard's way through whatever panel is open. A stop is a control that a pointer could press
/// now: an interactable <see cref="Selectable"/>, or a component the arrows adjust (<see cref="IMoveHandler"/>),
/// drawn on a live canvas, whose visible centre a pointer would hit. So a box laid over the screen takes
/// the route from what lies under it exactly as it takes the pointer, and rows scrolled out of a list
/// are not stops. Controls the host presses with keys of their own (<see cref="HasOwnKey"/>: the play
/// display's buttons) are left off, so while no panel is open there is no route and those keys keep
/// their meaning.
/// <para>The host calls <see cref="Refresh"/> once a frame before it reads its keys (it works at time scale
/// 0: nothing here reads the game clock). The focus stays on its stop while that stays a stop, else it
/// goes to the first stop in reading order (top to bottom, then left to right), so a panel that opens
/// has its first button focused at once.</para>
/// </summary>
public sealed class FocusRoute
{
    /// <summary>A stop: the control's object, its visible screen rectangle (pixels, y up) and its shortcut.</summary>
    public readonly record struct Stop(GameObject Object, Rect Bounds, Key Shortcut);

    private readonly UISystem _ui;
    private readonly List<Stop> _stops = new();
    private readonly List<Stop> _worldStops = new();
    private GameObject? _focused;

    internal FocusRoute(UISystem ui) => _ui = ui;

    /// <summary>True for a control that the host presses with a key of its own; such controls are no stops.</summary>
    public Func<GameObject, bool>? HasOwnKey { get; set; }

    /// <summary>A control that reads the typed keys itself while it stands (a terminal's keyboard): the host
    /// then leaves the keyboard to it, so typing walks nobody and presses nothing else.</summary>
    public GameObject? TextEntry { get; set; }

    /// <summary>True while a live, shown <see cref="TextEntry"/> holds the keyboard.</summary>
    public bool TakesTyping => TextEntry is not null && TextEntry && TextEntry.ActiveInHierarchy;

    /// <summary>The stops of the last <see cref="Refresh"/>, in reading order.</summary>
    public IReadOnlyList<Stop> Stops => _stops;

    /// <summary>Controls a pointer could press now on world canvases (a prompt over a character): never
    /// focused, since they stand in the world and not on a panel; a host may press the one nearest the middle
    /// of the screen with its "use" key (<see cref="NearestWorldStop"/>).</summary>
    public IReadOnlyList<Stop> WorldStops => _worldStops;

    /// <summary>True when a panel offers stops: the host's keys then work the route.</summary>
    public bool IsActive => _stops.Count > 0;

    /// <summary>The focused stop's object, or null when there is no route.</summary>
    public GameObject? Focused => _focused is not null && _focused && IndexOf(_focused) >= 0 ? _focused : null;

    /// <summary>Finds the stops of this frame and keeps or moves the focus.</summary>
    public void Refresh()
    {
        _ui.CollectFocusStops(_stops, _worldStops, HasOwnKey);
        SortInReadingOrder();
        if (_stops.Count == 0) _focused = null;
        else if (_focused is null || !_focused || IndexOf(_focused) < 0) SetFocus(_stops[0].Object);
    }

    public bool Contains(GameObject go) => IndexOf(go) >= 0;

    /// <summary>Puts the focus on a stop; false when the object is no stop.</summary>
    public bool Focus(GameObject go)
    {
        if (IndexOf(go) < 0) return false;
        SetFocus(go);
        return true;
    }

    /// <summary>The next stop in reading order (Tab), or the previous one; it wraps round.</summary>
    public void Next(bool backwards = false)
    {
        if (_stops.Count == 0) return;
        int i = _focused is null ? -1 : IndexOf(_focused);
        if (i < 0)
        {
            SetFocus(_stops[0].Object);
            return;
        }
        int n = _stops.Count;
        SetFocus(_stops[((backwards ? i - 1 : i + 1) % n + n) % n].Object);
    }

    /// <summary>An arrow: the focused control takes it when it is adjustable that way (a slider, a dial),
    /// else the focus goes to the nearest stop on that side; at the edge it stays.</summary>
    public void Move(MoveDirection direction)
    {
        var focused = Focused;
        if (focused is null)
        {
            Next();
            return;
        }
        if (Adjust(focused, direction)) return;
        var from = _stops[IndexOf(focused)].Bounds.Center;
        var way = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _stops)
        {
            if (ReferenceEquals(s.Object, focused)) continue;
            var v = s.Bounds.Center - from;
            float along = Vector2.Dot(v, way);
            if (along <= 1f) continue;
            // Straight ahead beats nearer but off to the side.
            float aside = MathF.Abs(v.X * way.Y - v.Y * way.X);
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = s.Object;
            }
        }
        if (best is not null) SetFocus(best);
    }

    /// <summary>Focuses a stop and scrolls it into view when it lies in a list.</summary>
    private void SetFocus(GameObject go)
    {
        _focused = go;
        var list = go.GetComponentInParent<ScrollRect>();
        if (list is not null && go.Transform is RectTransform rt) list.ScrollIntoView(rt);
    }

    /// <summary>The world stop nearest to <paramref name="screenPoint"/> (pixels, y up), or null.</summary>
    public GameObject? NearestWorldStop(Vector2 screenPoint)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in _worldStops)
        {
            float d = Vector2.DistanceSquared(s.Bounds.Center, screenPoint);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = s.Object;
        }
        return best;
    }

    /// <summary>The first stop whose control has <paramref name="key"/> as its shortcut, or null.</summary>
    public GameObject? WithShortcut(Key key)
    {
        if (key == Key.None) return null;
        foreach (var s in _stops)
            if (s.Shortcut == key) return s.Object;
        return null;
    }

    private static bool Adjust(GameObject go, MoveDirection direction)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not IMoveHandler h || h is not Component { IsActiveAndEnabled: true } c) continue;
            try
            {
                if (h.OnMove(direction)) return true;
            }
            catch (Exception e)
            {
                go.Engine.Log.Exception(e, c);
                return true;
            }
        }
        return false;
    }

    private int IndexOf(GameObject go)
    {
        for (int i = 0; i < _stops.Count; i++)
            if (ReferenceEquals(_stops[i].Object, go)) return i;
        return -1;
    }

    // Rows first: stops whose centres lie within half the smaller height of each other share a row.
    private readonly List<(Stop Stop, int Row)> _rows = new();
    private static readonly Comparison<Stop> s_byHeight = static (a, b) => b.Bounds.Center.Y.CompareTo(a.Bounds.Center.Y);
    private static readonly Comparison<(Stop Stop, int Row)> s_byRowThenX = static (a, b) =>
        a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Stop.Bounds.Center.X.CompareTo(b.Stop.Bounds.Center.X);

    private void SortInReadingOrder()
    {
        if (_stops.Count < 2) return;
        _stops.Sort(s_byHeight);
        _rows.Clear();
        int row = 0;
        var first = _stops[0];
        foreach (var s in _stops)
        {
            float tolerance = 0.5f * MathF.Min(first.Bounds.Height, s.Bounds.Height);
            if (first.Bounds.Center.Y - s.Bounds.Center.Y > tolerance)
            {
                row++;
                first = s;
            }
            _rows.Add((s, row));
        }
        _rows.Sort(s_byRowThenX);
        for (int i = 0; i < _rows.Count; i++) _stops[i] = _rows[i].Stop;
        _rows.Clear();
    }
}
