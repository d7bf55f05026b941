using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Shows a texture written at run time, such as a video player's target texture, stretched over its
/// rectangle and tinted by its colour. Nothing is drawn while the texture is unset or empty.
/// </summary>
public sealed class RawImage : Graphic
{
    public VideoTexture? Texture;

    private Sprite? _sprite;
    private int _version = -1;

    /// <summary>The sprite the renderer draws, following the texture's pixels.</summary>
    internal Sprite? CurrentSprite()
    {
        var tex = Texture;
        if (tex is null || tex.Width <= 0 || tex.Height <= 0 || tex.Pixels.Length != tex.Width * tex.Height * 4) return null;
        _sprite ??= Sprite.Create(Name, tex.Width, tex.Height);
        if (_version != tex.Version)
        {
            _sprite.SetPixels(tex.Width, tex.Height, tex.Pixels);
            _version = tex.Version;
        }
        return _sprite;
    }

    public override Vector2 PreferredSize => Texture is null ? Vector2.Zero : new Vector2(Texture.Width, Texture.Height);

    protected internal override void Populate(UIDrawList list, UIProjection projection)
    {
        if (RectTransform is not { } rt) return;
        var sprite = CurrentSprite();
        var color = DrawColor;
        if (sprite is null || color.A <= 0f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenQuad(rt, rt.Rect, projection, c);
        list.AddQuad(sprite, c[0], c[1], c[2], c[3], Vector2.Zero, Vector2.One, color);
    }
}
