namespace Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and shows or hides <see cref="Graphic"/> (the
/// check mark). In a <see cref="ToggleGroup"/> turning one on turns the others off, and the last one on
/// stays on unless the group allows switching off. <see cref="OnValueChanged"/> runs only when the
/// value actually changed.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool _isOn = true;
    [Authored] private ToggleGroup? _group;

    public Graphic? Graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group is not null && _group) _group.Unregister(this);
            _group = value;
            if (value is not null && value && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn) value.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null && _group) _group.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        if (_group is not null && _group) _group.Unregister(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool group = _group is not null && _group && _group.IsActiveAndEnabled && IsActiveAndEnabled;
        if (group && !value && !_group!.AllowSwitchOff && !_group.AnyOtherOn(this)) return; // the last one stays on
        _isOn = value;
        ShowGraphic();
        if (group && value) _group!.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && Graphic) Graphic.Tint = Graphic.Tint with { A = _isOn ? 1f : 0f };
    }
}
