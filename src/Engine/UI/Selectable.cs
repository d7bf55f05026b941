namespace Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum Transition
{
    None,
    ColorTint,
}

/// <summary>
/// Base of the controls: interactable flag and a colour tint of <see cref="TargetGraphic"/> (by
/// default the first graphic on the object) for hover, press and disabled states. The tint changes at
/// once.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Authored] private bool _interactable = true;

    public Transition Transition = Transition.ColorTint;
    public ColorBlock Colors = new();
    public Graphic? TargetGraphic;

    /// <summary>A key that presses this control while its panel is the one the keyboard works (a keypad's
    /// digits, a box's "No" on Escape); <see cref="Key.None"/> for none. See <see cref="FocusRoute"/>.</summary>
    public Key Shortcut;

    private bool _hovered;
    private bool _pressed;

    /// <summary>A non-interactable control shows the disabled tint and ignores pointers.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            ApplyState();
        }
    }

    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPressed => _pressed;

    protected override void Awake()
    {
        if (TargetGraphic is null) TargetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState();
    }

    protected void ApplyState()
    {
        if (Transition != Transition.ColorTint || TargetGraphic is null || !TargetGraphic) return;
        var tint = CurrentState switch
        {
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Disabled => Colors.DisabledColor,
            _ => Colors.NormalColor,
        };
        TargetGraphic.Tint = tint * Colors.ColorMultiplier;
    }
}
