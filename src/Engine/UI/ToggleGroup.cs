namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public bool AnyTogglesOn() => _toggles.Any(t => t && t.IsOn);

    internal bool AnyOtherOn(Toggle except) => _toggles.Any(t => t && !ReferenceEquals(t, except) && t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t && t.IsOn);

    /// <summary>Turns every toggle off (even without <see cref="AllowSwitchOff"/>).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (ReferenceEquals(t, on) || !t || !t.IsOn) continue;
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    protected override void Start()
    {
        // More than one authored on: the first keeps it. None on without switch-off: the first turns on.
        var on = _toggles.Where(t => t && t.IsOn).ToList();
        if (on.Count > 1) NotifyToggleOn(on[0], notify: false);
        else if (on.Count == 0 && !AllowSwitchOff && _toggles.Count > 0) _toggles[0].SetIsOnWithoutNotify(true);
    }
}
