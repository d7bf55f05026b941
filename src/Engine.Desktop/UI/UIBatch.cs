using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>A vertex of the batched UI as the GPU reads it: raylib's screen pixels (y down), texture
/// coordinates (v down) and the colour as four bytes, red first.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal readonly record struct UIBatchVertex(float X, float Y, float Z, float U, float V, uint Rgba)
{
    public const int Size = 24;
}

internal enum UIBatchStepKind
{
    /// <summary>Triangles <see cref="UIBatchStep.First"/>.. of the vertex list with one texture.</summary>
    Draw,

    /// <summary>From here on only inside <see cref="UIBatchStep.Clip"/> (screen pixels, y up).</summary>
    Scissor,

    /// <summary>From here on on the whole screen again.</summary>
    NoScissor,
}

internal readonly record struct UIBatchStep(UIBatchStepKind Kind, uint Texture, int First, int Count, Engine.UI.Rect Clip);

/// <summary>
/// A frame's UI draw list as one vertex list and the few draws that paint it: neighbours in drawing order
/// that share a texture go out as one draw, a mask's scissor change ends one. Glyphs become quads of the
/// font's glyph atlas here, with the arithmetic of raylib's own text drawing (corners, padding, texture
/// coordinates, the rotation matrix), so the batched picture is the one raylib's immediate calls made.
/// Window thread only.
/// </summary>
internal sealed class UIBatch
{
    // Inside the 2D projection's depth range (0..1 towards the viewer); the UI draws without a depth test.
    private const float Depth = -0.5f;

    private static readonly float s_deg2Rad = 3.14159265358979323846f / 180.0f;

    private UIBatchVertex[] _vertices = new UIBatchVertex[1024];
    private readonly List<UIBatchStep> _steps = new();
    private readonly Stack<Engine.UI.Rect> _clips = new();

    public int VertexCount { get; private set; }

    public ReadOnlySpan<UIBatchVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public IReadOnlyList<UIBatchStep> Steps => _steps;

    /// <summary>Turns the list into vertices and steps. <paramref name="height"/>: the screen's in pixels.</summary>
    public void Build(UIDrawList list, int height, Func<Sprite, uint> textureOf, FontCache fonts)
    {
        VertexCount = 0;
        _steps.Clear();
        _clips.Clear();
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case UIDrawKind.Triangles:
                    AddTriangles(list, cmd, height, cmd.Sprite is null ? Rlgl.GetTextureIdDefault() : textureOf(cmd.Sprite));
                    break;
                case UIDrawKind.Glyphs:
                    for (int i = cmd.Start; i < cmd.Start + cmd.Count; i++) AddGlyph(list.Glyphs[i], height, fonts);
                    break;
                case UIDrawKind.PushClip:
                    _clips.Push(cmd.Clip);
                    _steps.Add(new UIBatchStep(UIBatchStepKind.Scissor, 0, 0, 0, cmd.Clip));
                    break;
                case UIDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    _steps.Add(_clips.Count > 0
                        ? new UIBatchStep(UIBatchStepKind.Scissor, 0, 0, 0, _clips.Peek())
                        : new UIBatchStep(UIBatchStepKind.NoScissor, 0, 0, 0, default));
                    break;
            }
        }
        if (_clips.Count > 0) _steps.Add(new UIBatchStep(UIBatchStepKind.NoScissor, 0, 0, 0, default));
    }

    private void AddTriangles(UIDrawList list, UIDrawCommand cmd, int height, uint texture)
    {
        var source = list.Vertices;
        int end = cmd.Start + cmd.Count - cmd.Count % 3;
        Reserve(texture, end - cmd.Start);
        for (int i = cmd.Start; i < end; i++)
        {
            var v = source[i];
            Put(v.Position.X, height - v.Position.Y, v.Uv.X, 1f - v.Uv.Y, Pack(v.Color));
        }
    }

    private void AddGlyph(UIGlyph g, int height, FontCache fonts)
    {
        if (fonts.Get(g.Font, g.Size) is not { } face) return;
        var f = face.Font;
        // raylib draws nothing with a font whose texture did not load.
        if (f.Texture.Id == 0) return;
        float ascent = g.Font.Ascent(g.Size);
        float fontSize = FontCache.PixelHeight(g.Font, g.Size);
        uint rgba = Pack(g.Color);
        if (MathF.Abs(g.Rotation) < 0.01f)
        {
            Glyph(face, g.Codepoint, g.Origin.X, height - g.Origin.Y - ascent, fontSize, rgba, Transform.None);
            return;
        }
        var transform = Transform.TranslateThenRotate(g.Origin.X, height - g.Origin.Y, -g.Rotation);
        Glyph(face, g.Codepoint, 0, -ascent, fontSize, rgba, transform);
    }

    /// <summary>One glyph's quad as raylib's DrawTextCodepoint and DrawTexturePro make it.</summary>
    private unsafe void Glyph(FontCache.Face face, int codepoint, float x, float y, float fontSize, uint rgba, Transform transform)
    {
        var f = face.Font;
        int index = face.GlyphIndex(codepoint);
        float scaleFactor = fontSize / f.BaseSize;
        var glyph = f.Glyphs[index];
        var rec = f.Recs[index];
        float pad = f.GlyphPadding;
        float dx = x + glyph.OffsetX * scaleFactor - pad * scaleFactor;
        float dy = y + glyph.OffsetY * scaleFactor - pad * scaleFactor;
        float dw = (rec.Width + 2.0f * pad) * scaleFactor;
        float dh = (rec.Height + 2.0f * pad) * scaleFactor;
        float sx = rec.X - pad, sy = rec.Y - pad;
        float sw = rec.Width + 2.0f * pad, sh = rec.Height + 2.0f * pad;
        if (dw < 0) dw *= -1;
        if (dh < 0) dh *= -1;
        float width = f.Texture.Width, height = f.Texture.Height;
        float u0 = sx / width, v0 = sy / height, u1 = (sx + sw) / width, v1 = (sy + sh) / height;
        // raylib's quad is top left, bottom left, bottom right, top right, cut into (0, 1, 2) and (0, 2, 3).
        Reserve(f.Texture.Id, 6);
        var (tlx, tly) = transform.Apply(dx, dy);
        var (blx, bly) = transform.Apply(dx, dy + dh);
        var (brx, bry) = transform.Apply(dx + dw, dy + dh);
        var (trx, try_) = transform.Apply(dx + dw, dy);
        Put(tlx, tly, u0, v0, rgba);
        Put(blx, bly, u0, v1, rgba);
        Put(brx, bry, u1, v1, rgba);
        Put(tlx, tly, u0, v0, rgba);
        Put(brx, bry, u1, v1, rgba);
        Put(trx, try_, u1, v0, rgba);
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | g << 8 | b << 16 | a << 24);
    }

    /// <summary>Room for <paramref name="count"/> more vertices drawn with <paramref name="texture"/>,
    /// joined to the last draw when that one has the same texture and no scissor change came between.</summary>
    private void Reserve(uint texture, int count)
    {
        if (VertexCount + count > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        if (_steps.Count > 0 && _steps[^1] is { Kind: UIBatchStepKind.Draw } last && last.Texture == texture)
            _steps[^1] = last with { Count = last.Count + count };
        else
            _steps.Add(new UIBatchStep(UIBatchStepKind.Draw, texture, VertexCount, count, default));
    }

    private void Put(float x, float y, float u, float v, uint rgba) => _vertices[VertexCount++] = new UIBatchVertex(x, y, Depth, u, v, rgba);

    /// <summary>raylib's model-view transform while a rotated glyph draws: the translation, then the
    /// rotation about z multiplied onto it (rlTranslatef, rlRotatef from the identity), applied to a
    /// vertex as rlVertex3f does.</summary>
    private readonly struct Transform
    {
        private readonly float _m0, _m1, _m4, _m5, _m12, _m13;
        private readonly bool _on;

        private Transform(float m0, float m1, float m4, float m5, float m12, float m13)
        {
            (_m0, _m1, _m4, _m5, _m12, _m13) = (m0, m1, m4, m5, m12, m13);
            _on = true;
        }

        public static Transform None => default;

        public static Transform TranslateThenRotate(float tx, float ty, float degrees)
        {
            // The rotation about (0, 0, 1): its other terms are zero, and the products with the translation
            // matrix keep each term as it is (a product with one, sums with zero).
            float sin = MathF.Sin(s_deg2Rad * degrees);
            float cos = MathF.Cos(s_deg2Rad * degrees);
            return new Transform(cos, sin, -sin, cos, tx, ty);
        }

        public (float X, float Y) Apply(float x, float y) =>
            _on ? (_m0 * x + _m4 * y + _m12, _m1 * x + _m5 * y + _m13) : (x, y);
    }
}
