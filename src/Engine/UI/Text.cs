using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text label drawn in its rectangle with a TTF font (the shipped DejaVu Sans when none is set).
/// <see cref="FontSize"/> is the em size in reference pixels; <see cref="LineSpacing"/> multiplies the
/// font's line height. The preferred size (layout groups, content fitters) is the unwrapped width and
/// the height of the lines wrapped to the current width.
/// </summary>
public sealed class Text : Graphic
{
    [Authored] private string _value = "";
    [Authored] private Font? _font;
    [Authored] private int _fontSize = 14;
    [Authored] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Authored] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Authored] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [Authored] private float _lineSpacing = 1f;

    private TextLayout? _layout;
    private (string, Font, int, Rect, TextAnchor, HorizontalWrapMode, VerticalWrapMode, float) _layoutKey;

    /// <summary>The string shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => Set(ref _value, value ?? "");
    }

    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            OnAppearanceChanged();
        }
    }

    public int FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>The font used for drawing and measuring.</summary>
    public Font ResolvedFont => _font ?? Engine.System<UISystem>().DefaultFont;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        OnAppearanceChanged();
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var font = ResolvedFont;
            TextLayout.CountLines(font, _fontSize, _value, null, out float width);
            float? wrap = _horizontalOverflow == HorizontalWrapMode.Wrap && RectTransform is { } rt ? rt.RawSize.X : null;
            int lines = TextLayout.CountLines(font, _fontSize, _value, wrap, out _);
            float height = lines == 0 ? 0 : font.LineHeight(_fontSize) * _lineSpacing * (lines - 1) + font.Ascent(_fontSize) + font.DescentDepth(_fontSize);
            return new Vector2(MathF.Ceiling(width), MathF.Ceiling(height));
        }
    }

    /// <summary>The text laid out in the current rectangle (local space).</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform?.Rect ?? default;
            var font = ResolvedFont;
            var key = (_value, font, _fontSize, rect, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing);
            if (_layout is null || !_layoutKey.Equals(key))
            {
                _layout ??= new TextLayout();
                _layout.Build(_value, font, _fontSize, rect, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing);
                _layoutKey = key;
            }
            return _layout;
        }
    }

    protected internal override void Populate(UIDrawList list, UIProjection projection)
    {
        if (RectTransform is not { } rt || _value.Length == 0) return;
        var color = DrawColor;
        if (color.A <= 0f) return;
        var layout = Layout;
        var font = ResolvedFont;
        // Screen size of one reference pixel along the rectangle's x axis, and its rotation.
        var o = projection.ToScreen(rt.TransformPoint(Vector3.Zero));
        var ux = projection.ToScreen(rt.TransformPoint(Vector3.UnitX)) - o;
        float scale = ux.Length();
        float rotation = MathF.Atan2(ux.Y, ux.X) * MathX.Rad2Deg;
        foreach (var g in layout.Glyphs)
        {
            var origin = projection.ToScreen(rt.TransformPoint(new Vector3(g.Origin, 0)));
            list.AddGlyph(new UIGlyph(font, g.Codepoint, origin, _fontSize * scale, rotation, color));
        }
    }

    public override bool TrySetProperty(string name, float value)
    {
        if (name == "fontSize")
        {
            FontSize = (int)MathF.Round(value);
            return true;
        }
        return base.TrySetProperty(name, value);
    }
}
