using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI service of one engine: canvases, the layout pass, hit testing, pointer routing and the draw
/// list. In the frame: at the start (after input) canvases follow the screen size, a pending layout
/// runs and the event system routes the pointers; after LateUpdate canvases and layout are brought up
/// to date again for drawing. Reading a rectangle's size or position runs a pending layout at once.
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<IPointerRaycaster> _raycasters = new();
    private readonly List<UIItem> _order = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UIDrawList _drawList = new();
    private int _canvasCounter;
    private Font? _defaultFont;
    private EventSystem? _eventSystem;

    /// <summary>Order among systems: before the others at the start of the frame.</summary>
    public override int Order => -100;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The live event system, or null (no pointer events then).</summary>
    public EventSystem? EventSystem => _eventSystem is not null && _eventSystem ? _eventSystem : null;

    /// <summary>The shipped font ("Fonts/DejaVuSans"), or fixed-advance metrics when it is missing.</summary>
    public Font DefaultFont
    {
        get
        {
            if (_defaultFont is null)
            {
                _defaultFont = Engine.Resources.Load<Font>(Font.DefaultPath);
                if (_defaultFont is null)
                {
                    Engine.Log.Warn($"Font '{Font.DefaultPath}' not found: text is measured with fixed advances");
                    _defaultFont = Font.Fallback;
                }
            }
            return _defaultFont;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = ++_canvasCounter;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void SetEventSystem(EventSystem es, bool live)
    {
        if (live)
        {
            if (EventSystem is not null && !ReferenceEquals(_eventSystem, es))
                Engine.Log.Warn($"A second EventSystem on '{es.Name}': the first one keeps routing pointers");
            else _eventSystem = es;
        }
        else if (ReferenceEquals(_eventSystem, es)) _eventSystem = null;
    }

    /// <summary>Adds a source of pointer targets outside the canvases (3D colliders).</summary>
    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        if (_raycasters.Contains(raycaster)) return;
        _raycasters.Add(raycaster);
        _raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    public override void BeginFrame()
    {
        UpdateCanvases();
        if (LayoutDirty) RunLayout();
        EventSystem?.Process(this);
    }

    public override void LateFrame() => PrepareForDrawing();

    /// <summary>Brings canvas sizes and layout up to date (hosts call it before drawing).</summary>
    public void PrepareForDrawing()
    {
        UpdateCanvases();
        if (LayoutDirty) RunLayout();
    }

    private void UpdateCanvases()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c) continue;
            c.GetComponent<CanvasScaler>()?.Apply();
            c.ApplyScreen();
        }
    }

    // ---- Order of drawing and hit testing ----

    internal enum ItemKind
    {
        Graphic,
        PushClip,
        PopClip,
    }

    internal readonly record struct UIItem(ItemKind Kind, Graphic? Graphic, Canvas Canvas, Rect Clip, bool Clipped);

    /// <summary>Root canvases in drawing order: world canvases first (far to near within a sorting
    /// order), then screen canvases by sorting order; equal orders draw in the order they were enabled.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        CanvasesInDrawOrder(list);
        return list;
    }

    private void CanvasesInDrawOrder(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in _canvases)
            if (c && c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform) list.Add(c);
        if (list.Count < 2) return;
        _sortCamera = Camera.Main;
        _compareCanvases ??= CompareCanvases;
        list.Sort(_compareCanvases);
        _sortCamera = null;
    }

    // The camera of the sort in progress; a field and one cached delegate instead of a lambda capturing
    // it, so sorting the canvases twice a frame allocates nothing.
    private Camera? _sortCamera;
    private Comparison<Canvas>? _compareCanvases;

    private int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return a.IsScreenSpace ? 1 : -1;
        int s = a.SortingOrder.CompareTo(b.SortingOrder);
        if (s != 0) return s;
        var cam = _sortCamera;
        if (!a.IsScreenSpace && cam is not null)
        {
            float da = Vector3.DistanceSquared(cam.Transform.Position, a.Transform.Position);
            float db = Vector3.DistanceSquared(cam.Transform.Position, b.Transform.Position);
            if (da != db) return db.CompareTo(da);
        }
        return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    private void BuildOrder()
    {
        PrepareForDrawing();
        _order.Clear();
        CanvasesInDrawOrder(_sorted);
        foreach (var canvas in _sorted)
            Walk(canvas.Transform, canvas, UIProjection.For(canvas), default, false);
    }

    private void Walk(Transform t, Canvas canvas, UIProjection projection, Rect clip, bool clipped)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var mask = go.GetComponent<RectMask>();
        bool masking = mask is not null && mask.IsActiveAndEnabled && t is RectTransform;
        if (masking)
        {
            var bounds = RectTransformUtility.ScreenBounds((RectTransform)t, projection.Camera);
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
            _order.Add(new UIItem(ItemKind.PushClip, null, canvas, clip, true));
        }
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Graphic { IsActiveAndEnabled: true } g)
                _order.Add(new UIItem(ItemKind.Graphic, g, canvas, clip, clipped));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.Destroyed) Walk(child, canvas, projection, clip, clipped);
        }
        if (masking) _order.Add(new UIItem(ItemKind.PopClip, null, canvas, clip, true));
    }

    /// <summary>Graphics in drawing order (later ones on top).</summary>
    public List<Graphic> GraphicsInDrawOrder()
    {
        BuildOrder();
        var list = new List<Graphic>();
        foreach (var item in _order)
            if (item.Kind == ItemKind.Graphic) list.Add(item.Graphic!);
        return list;
    }

    /// <summary>The top-most raycast target under a screen point, else the first hit of the world
    /// raycasters, else an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var hit = RaycastCanvases(screen, worldOnly: false);
        if (hit.IsValid) return hit;
        foreach (var r in _raycasters)
            if (r.Raycast(screen, out var other) && other.IsValid) return other;
        return default;
    }

    /// <summary>The top-most raycast target of the world canvases under a screen point, or an invalid
    /// result: what lies under a screen area that passes its taps on to the world (a swipe area).</summary>
    public RaycastResult RaycastWorldCanvases(Vector2 screen) => RaycastCanvases(screen, worldOnly: true);

    private RaycastResult RaycastCanvases(Vector2 screen, bool worldOnly)
    {
        BuildOrder();
        return RaycastBuiltOrder(screen, worldOnly);
    }

    /// <summary>The hit test of <see cref="Raycast"/> on the order last built, for many points in a row.</summary>
    private RaycastResult RaycastBuiltOrder(Vector2 screen, bool worldOnly)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var item = _order[i];
            if (item.Kind != ItemKind.Graphic) continue;
            if (worldOnly && item.Canvas.IsScreenSpace) continue;
            var g = item.Graphic!;
            if (!g.RaycastTarget || g.RectTransform is not { } rt) continue;
            if (item.Clipped && !item.Clip.Contains(screen)) continue;
            var cam = item.Canvas.EventCamera;
            if (!item.Canvas.IsScreenSpace && cam is null) continue;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, cam, out var world)) continue;
            var l = rt.InverseTransformPoint(world);
            var local = new Vector2(l.X, l.Y);
            if (!rt.Rect.Contains(local) || !g.IsRaycastLocationValid(local)) continue;
            float distance = cam is null ? 0f : Vector3.Distance(cam.Transform.Position, world);
            return new RaycastResult(g.GameObject, cam, screen, world, distance);
        }
        return default;
    }

    private static bool IsBehindCamera(Canvas canvas)
    {
        var cam = canvas.EventCamera;
        return cam is null || cam.WorldToScreenPoint(canvas.Transform.Position).Z <= cam.NearClip;
    }

    /// <summary>Builds what the UI looks like now. The list is reused by the next call.</summary>
    public UIDrawList BuildDrawList()
    {
        BuildOrder();
        _drawList.Clear();
        Canvas? behind = null;
        foreach (var item in _order)
        {
            if (!item.Canvas.IsScreenSpace && !ReferenceEquals(item.Canvas, behind) && IsBehindCamera(item.Canvas))
            {
                // A world canvas behind the camera is not drawn (its points would all project to the origin).
                behind = item.Canvas;
            }
            if (ReferenceEquals(item.Canvas, behind)) continue;
            switch (item.Kind)
            {
                case ItemKind.PushClip:
                    _drawList.PushClip(item.Clip);
                    break;
                case ItemKind.PopClip:
                    _drawList.PopClip();
                    break;
                default:
                    if (!item.Canvas.IsScreenSpace && item.Canvas.EventCamera is null) continue;
                    item.Graphic!.Populate(_drawList, UIProjection.For(item.Canvas));
                    break;
            }
        }
        AddFocusFrame(_drawList);
        return _drawList;
    }
}
