using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex in screen pixels (origin bottom left, y up); UV (0,0) is the image's bottom left.</summary>
public record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>One glyph: its baseline origin in screen pixels, em size in screen pixels and rotation
/// about its origin in degrees counter-clockwise.</summary>
public readonly record struct UIGlyph(Font Font, int Codepoint, Vector2 Origin, float Size, float Rotation, Color Color);

public enum UIDrawKind
{
    /// <summary>Triangles <see cref="UIDrawCommand.Start"/>.. of the vertex list, textured by the sprite (or plain).</summary>
    Triangles,

    /// <summary>Glyphs <see cref="UIDrawCommand.Start"/>.. of the glyph list.</summary>
    Glyphs,

    /// <summary>From here on draw only inside <see cref="UIDrawCommand.Clip"/> (screen pixels), until the matching pop.</summary>
    PushClip,

    PopClip,
}

public readonly record struct UIDrawCommand(UIDrawKind Kind, Sprite? Sprite, int Start, int Count, Rect Clip);

/// <summary>
/// What the UI looks like this frame, in drawing order: built by <see cref="UISystem.BuildDrawList"/>
/// headless, executed by the desktop renderer.
/// </summary>
public sealed class UIDrawList
{
    public List<UIVertex> Vertices { get; } = new();
    public List<UIGlyph> Glyphs { get; } = new();
    public List<UIDrawCommand> Commands { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Glyphs.Clear();
        Commands.Clear();
    }

    /// <summary>Adds triangles (three vertices each), merged with the previous command when it uses the same sprite.</summary>
    public void AddTriangles(Sprite? sprite, ReadOnlySpan<UIVertex> vertices)
    {
        if (vertices.Length == 0) return;
        int start = Vertices.Count;
        foreach (var v in vertices) Vertices.Add(v);
        if (Commands.Count > 0 && Commands[^1] is { Kind: UIDrawKind.Triangles } last && ReferenceEquals(last.Sprite, sprite))
            Commands[^1] = last with { Count = last.Count + vertices.Length };
        else
            Commands.Add(new UIDrawCommand(UIDrawKind.Triangles, sprite, start, vertices.Length, default));
    }

    public void AddQuad(Sprite? sprite, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        Span<UIVertex> v = stackalloc UIVertex[6];
        var a = new UIVertex(bl, uvMin, color);
        var b = new UIVertex(tl, new Vector2(uvMin.X, uvMax.Y), color);
        var c = new UIVertex(tr, uvMax, color);
        var d = new UIVertex(br, new Vector2(uvMax.X, uvMin.Y), color);
        v[0] = a; v[1] = b; v[2] = c;
        v[3] = a; v[4] = c; v[5] = d;
        AddTriangles(sprite, v);
    }

    public void AddGlyph(UIGlyph glyph)
    {
        int start = Glyphs.Count;
        Glyphs.Add(glyph);
        if (Commands.Count > 0 && Commands[^1] is { Kind: UIDrawKind.Glyphs } last)
            Commands[^1] = last with { Count = last.Count + 1 };
        else
            Commands.Add(new UIDrawCommand(UIDrawKind.Glyphs, null, start, 1, default));
    }

    public void PushClip(Rect clip) => Commands.Add(new UIDrawCommand(UIDrawKind.PushClip, null, 0, 0, clip));

    public void PopClip() => Commands.Add(new UIDrawCommand(UIDrawKind.PopClip, null, 0, 0, default));
}
