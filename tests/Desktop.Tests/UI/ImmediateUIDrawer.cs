/*
 * Walks the UI system's draw list in order and issues raylib calls for each command, flipping y
 * because the list counts upwards from the bottom and raylib downwards from the top. Triangles,
 * glyphs and clips share the screen height read at the start of the frame. Textures and fonts come
 * from the renderer passed in, which must outlive this drawer's use.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.UI;

/// <summary>
/// The UI drawn with raylib's own immediate calls, one command at a time (each triangle as a quad with
/// its last corner repeated, each glyph with DrawTextCodepoint, rotated glyphs under a pushed matrix),
/// with the batched renderer's textures and fonts: the picture the batched renderer has to match.
/// </summary>
internal sealed class ImmediateUIDrawer(UIRenderer renderer) : IDesktopOverlay
{
    /// <summary>
    /// The clips open at this point, innermost on top, kept so that closing one can bring back the
    /// one around it.
    /// </summary>
    private readonly Stack<Engine.UI.Rect> _clips = new();

    public void Draw(GameEngine engine)
    {
        var list = engine.GetSystem<UISystem>()!.BuildDrawList();
        int height = Raylib.GetScreenHeight();
        renderer.Fonts.Prepare(list.Glyphs);
        // Flushes what raylib has gathered so far, so earlier drawing still goes out under the old
        // culling state.
        Rlgl.DrawRenderBatchActive();
        // Flipping y reverses each triangle's winding, so culling could drop visible ones.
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
                    UIVertexBuffer.Scissor(cmd.Clip, height);
                    break;
                case UIDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    // The scissor is a single state, not a stack, so the enclosing rectangle has
                    // to be set again.
                    if (_clips.Count > 0) UIVertexBuffer.Scissor(_clips.Peek(), height);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        // A list that ends with a clip still open must not cut what is drawn after the UI.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        // Flushed before culling returns, because the setting applies when the batch is sent.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTriangles(UIDrawList list, UIDrawCommand cmd, int height)
    {
        // Without a sprite, raylib's default white texture leaves the vertex colour unchanged.
        uint texture = cmd.Sprite is null ? Rlgl.GetTextureIdDefault() : renderer.TextureOf(cmd.Sprite).Id;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = cmd.Start; i + 2 < cmd.Start + cmd.Count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                // k = 0, 1, 2, 3 picks corners 0, 1, 2, 2, so the quad's second half has no area.
                var v = list.Vertices[i + Math.Min(k, 2)];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(UIGlyph g, int height)
    {
        // A glyph whose face cannot be had is skipped.
        if (renderer.Fonts.Get(g.Font, g.Size) is not { } face) return;
        float ascent = g.Font.Ascent(g.Size);
        float pixelHeight = FontCache.PixelHeight(g.Font, g.Size);
        var (r, gr, b, a) = g.Color.ToBytes();
        var tint = new Raylib_cs.Color(r, gr, b, a);
        if (MathF.Abs(g.Rotation) < 0.01f)
        {
            // The origin lies on the baseline while raylib wants the top left: at height 720,
            // origin y 100 and ascent 15, the glyph starts at 605.
            Raylib.DrawTextCodepoint(face.Font, g.Codepoint, new Vector2(g.Origin.X, height - g.Origin.Y - ascent), pixelHeight, tint);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(g.Origin.X, height - g.Origin.Y, 0);
        // The angle changes sign with the flipped y. Translating first makes the glyph turn about
        // its baseline origin.
        Rlgl.Rotatef(-g.Rotation, 0, 0, 1);
        Raylib.DrawTextCodepoint(face.Font, g.Codepoint, new Vector2(0, -ascent), pixelHeight, tint);
        Rlgl.PopMatrix();
    }
}
