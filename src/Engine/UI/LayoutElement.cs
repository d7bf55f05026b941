namespace Engine.UI;

/// <summary>Overrides the sizes a layout group or content fitter reads for this object (reference
/// pixels; a negative value leaves the size to the object's graphics and groups).</summary>
[SingleOnObject]
public sealed class LayoutElement : Behaviour
{
    [Authored] private bool _ignoreLayout;
    [Authored] private float _minWidth = -1f;
    [Authored] private float _minHeight = -1f;
    [Authored] private float _preferredWidth = -1f;
    [Authored] private float _preferredHeight = -1f;
    [Authored] private float _flexibleWidth = -1f;
    [Authored] private float _flexibleHeight = -1f;

    /// <summary>Layout groups skip the object (it keeps its own rectangle).</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Dirty();
    }

    private void Dirty()
    {
        if (GameObject is not null && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
