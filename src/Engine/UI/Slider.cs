using System.Numerics;

namespace Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by stretching
/// <see cref="FillRect"/> and placing <see cref="HandleRect"/> along the direction; pressing or dragging
/// inside the handle's (or the fill's) parent rectangle sets it. <see cref="OnValueChanged"/> runs only
/// when the value changed. Values are clamped (and rounded with <see cref="WholeNumbers"/>) once the slider is live.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    [Authored] private float _value;
    [Authored] private float _minValue;
    [Authored] private float _maxValue = 1f;
    [Authored] private bool _wholeNumbers;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathX.InverseLerp(_minValue, _maxValue, Value);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        if (!IsActiveAndEnabled)
        {
            // Content sets fields in any order: clamp once the slider is live.
            _value = value;
            return;
        }
        float v = Clamp(value);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    /// <summary>Stretches the fill and places the handle by the normalised value.</summary>
    public void UpdateVisuals()
    {
        if (GameObject is null) return;
        float n = NormalizedValue;
        int a = AxisIndex;
        if (FillRect is not null && FillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) RectTransform.SetComponent(ref min, a, 1f - n);
            else RectTransform.SetComponent(ref max, a, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            RectTransform.SetComponent(ref min, a, at);
            RectTransform.SetComponent(ref max, a, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>An arrow along the slider's axis moves it a tenth of its range (one step of a whole-number
    /// slider at least); the other arrows move the focus on.</summary>
    public bool Adjustable => true;

    public bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        bool horizontal = direction is MoveDirection.Left or MoveDirection.Right;
        if (horizontal != (AxisIndex == 0)) return false;
        float sign = direction is MoveDirection.Right or MoveDirection.Up ? 1f : -1f;
        if (Reversed) sign = -sign;
        float step = (_maxValue - _minValue) * 0.1f;
        if (_wholeNumbers) step = MathF.Sign(step) * MathF.Max(1f, MathF.Round(MathF.Abs(step)));
        Value += sign * step;
        return true;
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = (HandleRect is not null && HandleRect ? HandleRect.Parent : null) as RectTransform
                   ?? (FillRect is not null && FillRect ? FillRect.Parent : null) as RectTransform
                   ?? Transform as RectTransform;
        if (area is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, e.PressEventCamera, out var local)) return;
        var r = area.Rect;
        int a = AxisIndex;
        float size = RectTransform.Component(r.Size, a);
        if (size <= 0) return;
        float t = Math.Clamp((RectTransform.Component(local, a) - RectTransform.Component(r.Min, a)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
