using System.Numerics;

namespace Engine.UI;

public sealed partial class UISystem
{
    private FocusRoute? _focus;

    /// <summary>Colour of the frame drawn round the focused control.</summary>
    public static readonly Color FocusFrameColor = new(1f, 0.84f, 0.25f, 1f);

    /// <summary>Screen pixels of the focus frame's line, drawn just outside the control.</summary>
    public const float FocusFrameWidth = 3f;

    /// <summary>The keyboard's focus route over the open panels.</summary>
    public FocusRoute Focus => _focus ??= new FocusRoute(this);

    /// <summary>Fills <paramref name="stops"/> with the controls of screen canvases a pointer could press
    /// now, and <paramref name="worldStops"/> with those of world canvases (prompts over things in the world).</summary>
    internal void CollectFocusStops(List<FocusRoute.Stop> stops, List<FocusRoute.Stop> worldStops, Func<GameObject, bool>? hasOwnKey)
    {
        stops.Clear();
        worldStops.Clear();
        BuildOrder();
        var screen = new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        GameObject? last = null;
        foreach (var item in _order)
        {
            if (item.Kind != ItemKind.Graphic) continue;
            var go = item.Graphic!.GameObject;
            if (ReferenceEquals(go, last)) continue;
            last = go;
            if (!IsFocusable(go, out var shortcut) || go.Transform is not RectTransform rt) continue;
            if (hasOwnKey is not null && hasOwnKey(go)) continue;
            var cam = item.Canvas.EventCamera;
            if (!item.Canvas.IsScreenSpace && cam is null) continue;
            var full = RectTransformUtility.ScreenBounds(rt, cam);
            var bounds = (item.Clipped ? full.Intersect(item.Clip) : full).Intersect(screen);
            // A world prompt is tested among the world canvases: the screen's swipe area passes its taps on to them.
            bool seen = bounds.Width >= 1f && bounds.Height >= 1f && Reachable(bounds, go, worldOnly: !item.Canvas.IsScreenSpace);
            if (!seen)
            {
                // A row scrolled out of its list is still a stop while the list itself can be reached:
                // the focus scrolls it into view.
                if (!item.Clipped || !ListReachable(go, item.Clip.Intersect(screen))) continue;
                bounds = full;
            }
            (item.Canvas.IsScreenSpace ? stops : worldStops).Add(new FocusRoute.Stop(go, bounds, shortcut));
        }
    }

    private static bool IsFocusable(GameObject go, out Key shortcut)
    {
        shortcut = Key.None;
        bool focusable = false;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is Selectable s)
            {
                if (!s.IsInteractable()) continue;
                focusable = true;
                if (shortcut == Key.None) shortcut = s.Shortcut;
            }
            else if (c is IMoveHandler { Adjustable: true } && c is Behaviour { IsActiveAndEnabled: true }) focusable = true;
        }
        return focusable;
    }

    // Where a pointer is tried on a control: its middle, then the middles of its quarters (a prompt over
    // a panel may cover part of it).
    private static readonly Vector2[] s_samples = { new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };

    private bool Reachable(Rect bounds, GameObject go, bool worldOnly)
    {
        foreach (var p in s_samples)
            if (Hits(RaycastBuiltOrder(bounds.PointAt(p), worldOnly).GameObject, go)) return true;
        return false;
    }

    private bool ListReachable(GameObject row, Rect view)
    {
        var list = row.GetComponentInParent<ScrollRect>();
        if (list is null || !list.IsActiveAndEnabled || view.Width < 1f || view.Height < 1f) return false;
        return Reachable(view, list.GameObject, worldOnly: false);
    }

    /// <summary>True when a pointer that hits <paramref name="hit"/> presses <paramref name="control"/>.</summary>
    private static bool Hits(GameObject? hit, GameObject control)
    {
        for (var t = hit is null ? null : hit.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, control)) return true;
        return false;
    }

    /// <summary>The frame round the focused control, over everything else.</summary>
    private void AddFocusFrame(UIDrawList list)
    {
        var focused = _focus?.Focused;
        if (focused is null || !focused.ActiveInHierarchy || focused.Transform is not RectTransform rt) return;
        var canvas = focused.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var b = RectTransformUtility.ScreenBounds(rt, canvas.EventCamera);
        float w = FocusFrameWidth;
        var min = b.Min - new Vector2(w);
        var max = b.Max + new Vector2(w);
        Bar(list, min, new Vector2(max.X, min.Y + w));
        Bar(list, new Vector2(min.X, max.Y - w), max);
        Bar(list, new Vector2(min.X, min.Y + w), new Vector2(min.X + w, max.Y - w));
        Bar(list, new Vector2(max.X - w, min.Y + w), new Vector2(max.X, max.Y - w));
    }

    private static void Bar(UIDrawList list, Vector2 min, Vector2 max) =>
        list.AddQuad(null, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), Vector2.Zero, Vector2.One, FocusFrameColor);
}
