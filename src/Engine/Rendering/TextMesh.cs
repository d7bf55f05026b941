using System.Numerics;

namespace Engine;

/// <summary>
/// Text in the 3D world, drawn with the shipped font. Lines split on '\n'. The block lies in its
/// object's X-Y plane, read from behind the object (looking along its +Z), or turned to face the
/// camera when <see cref="Billboard"/> is set; <see cref="Anchor"/> picks the point of the block
/// that sits on the object's position.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text = "";

    /// <summary>Height of one line in metres, before the object's scale.</summary>
    public float Size = 0.25f;

    public Color Color = Color.White;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    /// <summary>Faces the camera instead of following the object's rotation.</summary>
    public bool Billboard;

    /// <summary>Lines of <see cref="Text"/>.</summary>
    public string[] Lines => Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

    /// <summary>The block's top-left corner relative to the anchor point, in the block's own units
    /// (x right, y up), for a block of <paramref name="size"/> (width, height).</summary>
    public static Vector2 TopLeftFromAnchor(TextAnchor anchor, Vector2 size)
    {
        int column = (int)anchor % 3;
        int row = (int)anchor / 3;
        return new Vector2(-size.X * column * 0.5f, size.Y * row * 0.5f);
    }

    protected override void OnEnable() => Engine.Live<TextMesh>().Add(this);
    protected override void OnDisable() => Engine.Live<TextMesh>().Remove(this);
}
