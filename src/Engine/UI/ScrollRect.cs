using System.Numerics;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its bounds and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stays inside its bounds.</summary>
    Clamped,
}

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (this rectangle when unset) by dragging
/// and the mouse wheel, by moving the content's anchored position. Let go, the content keeps its
/// velocity (decelerating) and, when elastic, springs back inside its bounds, on unscaled time, so
/// menus scroll while the game is paused. <see cref="OnValueChanged"/> receives the normalised position.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;

    /// <summary>Seconds to spring back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>Velocity kept per second after letting go.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Reference pixels per wheel step.</summary>
    public float ScrollSensitivity = 30f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Reference pixels per second.</summary>
    public Vector2 Velocity;

    private bool _dragging;
    private int _dragPointer = -1;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Vector2 _lastNormalized = new(float.NaN);

    private RectTransform? ViewRect => Viewport is not null && Viewport ? Viewport : Transform as RectTransform;

    /// <summary>The corners' bounds of <paramref name="rect"/> in <paramref name="view"/>'s local space.</summary>
    private static (Vector2 Min, Vector2 Max) BoundsIn(RectTransform view, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (min, max);
    }

    /// <summary>The content's bounds and the view's rectangle, both in the view's local space.</summary>
    private (Rect Content, Rect View)? Bounds()
    {
        var view = ViewRect;
        if (Content is null || !Content || view is null) return null;
        var (min, max) = BoundsIn(view, Content);
        var viewRect = view.Rect;
        // Content smaller than the view is treated as filling it, placed by its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        for (int a = 0; a < 2; a++)
        {
            float excess = RectTransform.Component(viewRect.Size, a) - RectTransform.Component(size, a);
            if (excess <= 0) continue;
            float p = RectTransform.Component(pivot, a);
            RectTransform.SetComponent(ref min, a, RectTransform.Component(min, a) - excess * p);
            RectTransform.SetComponent(ref max, a, RectTransform.Component(max, a) + excess * (1 - p));
        }
        return (Rect.FromMinMax(min, max), viewRect);
    }

    /// <summary>How far the content must move (view space) to be back inside its bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Bounds() is not { } b) return Vector2.Zero;
        var offset = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            if (a == 0 ? !Horizontal : !Vertical) continue;
            float min = RectTransform.Component(b.Content.Min, a) + RectTransform.Component(delta, a);
            float max = RectTransform.Component(b.Content.Max, a) + RectTransform.Component(delta, a);
            float minOffset = RectTransform.Component(b.View.Min, a) - min;
            float maxOffset = RectTransform.Component(b.View.Max, a) - max;
            if (minOffset < -0.001f) RectTransform.SetComponent(ref offset, a, minOffset);
            else if (maxOffset > 0.001f) RectTransform.SetComponent(ref offset, a, maxOffset);
        }
        return offset;
    }

    /// <summary>0..1 per axis: 0 shows the left/bottom end of the content, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Bounds() is not { } b) return Vector2.Zero;
            var r = Vector2.Zero;
            for (int a = 0; a < 2; a++)
            {
                float hidden = RectTransform.Component(b.Content.Size, a) - RectTransform.Component(b.View.Size, a);
                float v = hidden <= 0.001f ? 0f : (RectTransform.Component(b.View.Min, a) - RectTransform.Component(b.Content.Min, a)) / hidden;
                RectTransform.SetComponent(ref r, a, v);
            }
            return r;
        }
        set
        {
            if (Bounds() is not { } b || Content is null) return;
            var current = NormalizedPosition;
            var move = Vector2.Zero;
            for (int a = 0; a < 2; a++)
            {
                float hidden = RectTransform.Component(b.Content.Size, a) - RectTransform.Component(b.View.Size, a);
                if (hidden <= 0.001f) continue;
                RectTransform.SetComponent(ref move, a, -(RectTransform.Component(value, a) - RectTransform.Component(current, a)) * hidden);
            }
            MoveContent(move);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Moves the content by a view-space delta along the enabled axes.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content is null || !Content) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        var view = ViewRect!;
        // View space to the content parent's space (they are usually the same object).
        var world = view.TransformVector(new Vector3(delta, 0));
        var parentDelta = Content.Parent is { } p ? p.InverseTransformVector(world) : world;
        Content.AnchoredPosition += new Vector2(parentDelta.X, parentDelta.Y);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Moves the content the least that brings <paramref name="item"/> (a rectangle inside the
    /// content) wholly into the view, as far as the content's bounds allow; the keyboard's focus calls it
    /// for a row it moves onto.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        var view = ViewRect;
        if (Content is null || !Content || view is null || !item) return;
        var (min, max) = BoundsIn(view, item);
        var r = view.Rect;
        var delta = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            float lo = RectTransform.Component(min, a), hi = RectTransform.Component(max, a);
            float viewLo = RectTransform.Component(r.Min, a), viewHi = RectTransform.Component(r.Max, a);
            // The top (or left) edge wins for an item taller than the view.
            float d = a == 1 && hi > viewHi ? viewHi - hi
                : a == 0 && lo < viewLo ? viewLo - lo
                : hi > viewHi ? viewHi - hi
                : lo < viewLo ? viewLo - lo
                : 0f;
            RectTransform.SetComponent(ref delta, a, d);
        }
        if (delta == Vector2.Zero) return;
        StopMovement();
        if (MovementType != MovementType.Unrestricted) delta += Offset(delta);
        MoveContent(delta);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || ViewRect is not { } view || Content is null || !Content) return;
        // From the press point, so the content stays under the finger once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, e.PressPosition, e.PressEventCamera, out _pointerStart)) return;
        _contentStart = ContentInView();
        _dragging = true;
        _dragPointer = e.PointerId;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.PointerId != _dragPointer || ViewRect is not { } view) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, e.Position, e.PressEventCamera, out var local)) return;
        var target = _contentStart + (local - _pointerStart);
        var delta = target - ContentInView();
        var offset = Offset(delta);
        delta += offset;
        if (MovementType == MovementType.Elastic && Bounds() is { } b)
        {
            // Pulled past the bounds: the overshoot is damped.
            for (int a = 0; a < 2; a++)
            {
                float o = RectTransform.Component(offset, a);
                if (o == 0) continue;
                float viewSize = RectTransform.Component(b.View.Size, a);
                RectTransform.SetComponent(ref delta, a, RectTransform.Component(delta, a) - Rubber(o, viewSize));
            }
        }
        MoveContent(delta);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId == _dragPointer) _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        var d = e.ScrollDelta;
        // A vertical wheel scrolls horizontally when only horizontal scrolling is on.
        if (!Vertical && Horizontal && d.X == 0) d = new Vector2(-d.Y, 0);
        // Wheel away from the user shows what is above: the content moves down.
        var delta = new Vector2(d.X * ScrollSensitivity, -d.Y * ScrollSensitivity);
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic) delta += Offset(delta);
        MoveContent(delta);
    }

    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * viewSize * MathF.Sign(overStretch);

    private Vector2 ContentInView()
    {
        var view = ViewRect!;
        var l = view.InverseTransformPoint(Content!.Position);
        return new Vector2(l.X, l.Y);
    }

    protected override void LateUpdate()
    {
        if (Content is null || !Content || ViewRect is null) return;
        float dt = Engine.Time.UnscaledDelta;
        var position = ContentInView();
        if (!_dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var move = Vector2.Zero;
            for (int a = 0; a < 2; a++)
            {
                float v = RectTransform.Component(Velocity, a);
                float o = RectTransform.Component(offset, a);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    float cur = RectTransform.Component(position, a);
                    float next = MathX.SmoothDamp(cur, cur + o, ref v, Elasticity, dt);
                    if (MathF.Abs(next - (cur + o)) < 0.5f) { next = cur + o; v = 0; }
                    RectTransform.SetComponent(ref move, a, next - cur);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    RectTransform.SetComponent(ref move, a, v * dt);
                }
                else v = 0;
                RectTransform.SetComponent(ref Velocity, a, v);
            }
            if (MovementType == MovementType.Clamped) move += Offset(move);
            MoveContent(move);
        }
        else if (_dragging && dt > 0)
        {
            var v = (position - _prevPosition) / dt;
            Velocity = Inertia ? Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f)) : Vector2.Zero;
        }
        _prevPosition = ContentInView();
        var n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            _lastNormalized = n;
            if (!first) OnValueChanged.Invoke(n);
        }
    }
}
