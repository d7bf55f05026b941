using System.Numerics;
using Engine.UI;
using Raylib_cs;
using UIColor = Engine.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the engine's UI draw list with raylib: triangles textured by sprites (uploaded once, again
/// when a sprite's pixels change), glyphs where the engine's text layout put them (fonts rasterised
/// per pixel size with the glyphs the texts use), and scissor rectangles for masks. Engine positions
/// have y up from the bottom; raylib's have y down from the top.
/// </summary>
public sealed class UIRenderer : IDesktopOverlay, IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly FontCache _fonts = new();
    private readonly Stack<Engine.UI.Rect> _clips = new();

    public void Draw(GameEngine engine)
    {
        var ui = engine.GetSystem<UISystem>();
        if (ui is null) return;
        var list = ui.BuildDrawList();
        int height = Raylib.GetScreenHeight();
        _fonts.Prepare(list.Glyphs);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case UIDrawKind.Triangles:
                    DrawTriangles(list, cmd, height);
                    break;
                case UIDrawKind.Glyphs:
                    for (int i = cmd.Start; i < cmd.Start + cmd.Count; i++) DrawGlyph(list.Glyphs[i], height);
                    break;
                case UIDrawKind.PushClip:
                    _clips.Push(cmd.Clip);
                    Scissor(cmd.Clip, height);
                    break;
                case UIDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek(), height);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Scissor(Engine.UI.Rect clip, int height)
    {
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(height - clip.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(height - clip.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void DrawTriangles(UIDrawList list, UIDrawCommand cmd, int height)
    {
        uint texture = cmd.Sprite is null ? Rlgl.GetTextureIdDefault() : TextureOf(cmd.Sprite).Id;
        // One texture and one run of quads for the command's triangles: each triangle goes out as a quad
        // with its last corner repeated, as raylib's own shapes do (a texture change inside a triangle
        // batch would start a draw call in quad mode). The batch splits itself between whole quads when
        // it fills. The colour is raylib's current one until changed, so it is sent only when it changes.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var vertices = list.Vertices;
        uint last = 0;
        bool colourSet = false;
        for (int i = cmd.Start; i + 2 < cmd.Start + cmd.Count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = vertices[i + Math.Min(k, 2)];
                var (r, g, b, a) = v.Color.ToBytes();
                uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
                if (!colourSet || packed != last)
                {
                    Rlgl.Color4ub(r, g, b, a);
                    last = packed;
                    colourSet = true;
                }
                Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(UIGlyph g, int height)
    {
        var font = _fonts.Get(g.Font, g.Size);
        if (font is not { } f) return;
        float ascent = g.Font.Ascent(g.Size);
        float pixelHeight = FontCache.PixelHeight(g.Font, g.Size);
        var (r, gr, b, a) = g.Color.ToBytes();
        var tint = new Raylib_cs.Color(r, gr, b, a);
        if (MathF.Abs(g.Rotation) < 0.01f)
        {
            Raylib.DrawTextCodepoint(f, g.Codepoint, new Vector2(g.Origin.X, height - g.Origin.Y - ascent), pixelHeight, tint);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(g.Origin.X, height - g.Origin.Y, 0);
        Rlgl.Rotatef(-g.Rotation, 0, 0, 1);
        Raylib.DrawTextCodepoint(f, g.Codepoint, new Vector2(0, -ascent), pixelHeight, tint);
        Rlgl.PopMatrix();
    }

    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) return entry.Texture;
        var pixels = sprite.Pixels;
        if (entry.Texture.Id != 0 && entry.Texture.Width == sprite.Width && entry.Texture.Height == sprite.Height)
        {
            fixed (byte* p = pixels) Raylib.UpdateTexture(entry.Texture, p);
            _textures[sprite] = (entry.Texture, sprite.Version);
            return entry.Texture;
        }
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            uint id = Rlgl.LoadTexture(p, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    public void Unload() => Dispose();

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _fonts.Dispose();
    }
}
