/*
 * Draws the engine's live line renderers, text meshes and particle systems through rlgl's shared
 * vertex batch. Draw is the entry point: it changes the depth and culling state, walks the three
 * kinds in that order, then puts the state back. Each helper works out its corners in engine space
 * and passes them through Convention just before they reach raylib. The constructor uploads a
 * texture, so the window must exist before it runs and still exist at Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Lines, 3D text and particles, drawn inside the 3D pass after the meshes: depth-tested but
/// not writing depth, both sides visible. Window thread only.</summary>
internal sealed unsafe class EffectsDrawer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly Texture2D _dot;
    /// <summary>
    /// Scratch list shared by the lines of a frame, refilled per line so drawing needs no new list.
    /// </summary>
    private readonly List<Vector3> _points = new();

    public EffectsDrawer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
        // White in the centre fading to clear white at the rim, so a particle's own colour tints
        // it unchanged.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public void Draw(GameEngine engine, Camera camera, Camera3D view, int mask)
    {
        // rlgl applies depth and culling state when a batch is sent, not when vertices are queued.
        // Meshes still waiting must go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var eye = camera.Transform.Position;
        // The mask holds one bit per layer: layer 3 tests bit 8, so a mask of 9 shows layers 0 and
        // 3.
        foreach (var line in engine.Live<LineRenderer>().Items)
            if ((mask & (1 << line.GameObject.Layer)) != 0) DrawLine(line, eye);
        foreach (var text in engine.Live<TextMesh>().Items)
            if ((mask & (1 << text.GameObject.Layer)) != 0) DrawText(text, camera);
        Rlgl.DrawRenderBatchActive();
        foreach (var ps in engine.Live<ParticleSystem>().Items)
            if ((mask & (1 << ps.GameObject.Layer)) != 0 && ps.ParticleCount > 0) DrawParticles(ps, view);
        // Sends the last particles while depth writes are still off; restoring the state first
        // would apply it to them too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A ribbon through the points, turned toward the eye at every point.</summary>
    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        _points.Clear();
        for (int i = 0; i < n; i++) _points.Add(line.WorldPosition(i));
        // Repeating the first point closes the ring: 3 points become 4, giving 3 segments.
        if (line.Loop) _points.Add(_points[0]);
        int count = _points.Count;
        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < count; i++)
        {
            var p = _points[i];
            // Direction from the previous to the next point, which smooths the joints. The clamped
            // indices leave an end point with its single neighbour.
            var tangent = _points[Math.Min(i + 1, count - 1)] - _points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, eye - p);
            // A line running straight at the eye has no sideways direction; normalizing that
            // near-zero vector would give NaN corners, so a fixed axis stands in.
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            // The fraction goes by point index, not by length: three points sample 0, 0.5 and 1
            // however far apart they lie.
            var (width, color) = line.At(count == 1 ? 0f : (float)i / (count - 1));
            var left = Convention.Point(p - side * (width * 0.5f));
            var right = Convention.Point(p + side * (width * 0.5f));
            var c = Convention.ToRaylib(color);
            // The first point only supplies the starting edge; each later one adds two triangles
            // joining the previous edge to its own.
            if (i > 0)
            {
                Vertex(prevLeft, prevColor);
                Vertex(prevRight, prevColor);
                Vertex(right, c);
                Vertex(prevLeft, prevColor);
                Vertex(right, c);
                Vertex(left, c);
            }
            prevLeft = left;
            prevRight = right;
            prevColor = c;
        }
        Rlgl.End();
    }

    /// <summary>
    /// Colour comes before position because rlgl stores the current colour with a vertex when its
    /// position is given.
    /// </summary>
    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Glyph quads laid out in the text's own plane (x right, y up, one line = Size metres).</summary>
    private void DrawText(TextMesh text, Camera camera)
    {
        // Returning before the Font property is read keeps an empty text from loading the atlas.
        if (string.IsNullOrEmpty(text.Text)) return;
        var font = _font.Font;
        // Metres per atlas pixel: Size 0.5 with a 48-pixel font gives about 0.0104. Layout below
        // counts in atlas pixels and is scaled at the end.
        float scale = text.Size / font.BaseSize;
        var lines = text.Lines;
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, l, font.BaseSize, 0).X);
        var topLeft = TextMesh.TopLeftFromAnchor(text.Anchor, new Vector2(widest * scale, lines.Length * text.Size));

        var t = text.Transform;
        var s = t.LossyScale;
        Vector3 right, up;
        if (text.Billboard)
        {
            right = camera.Transform.Right * s.X;
            up = camera.Transform.Up * s.Y;
        }
        else
        {
            right = t.Right * s.X;
            up = t.Up * s.Y;
        }
        var origin = t.Position;
        var c = Convention.ToRaylib(text.Color);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;

        // Quads, and the texture set before Begin: rlgl's Begin drops the texture when the mode
        // changes, and fresh batch slots start as quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int row = 0; row < lines.Length; row++)
        {
            float x = 0;
            var line = lines[row];
            for (int i = 0; i < line.Length; i++)
            {
                // Characters outside the 16-bit range take two chars; the pair is joined into one
                // code point and the second char skipped. An unpaired half is looked up as it is.
                int cp = line[i];
                if (char.IsSurrogatePair(line, i))
                {
                    cp = char.ConvertToUtf32(line[i], line[i + 1]);
                    i++;
                }
                int g = Raylib.GetGlyphIndex(font, cp);
                var glyph = font.Glyphs[g];
                var rec = font.Recs[g];
                if (cp != ' ' && cp != '\t')
                {
                    // The quad and its texture rectangle both grow by the padding on every side,
                    // so the glyph keeps its size and place while its soft edges are not cut off.
                    float gx = topLeft.X + (x + glyph.OffsetX - pad) * scale;
                    // Rows go down while up is positive, hence the subtraction: row 1 with
                    // BaseSize 48, offset 10 and padding 4 starts 54 pixels below the top.
                    float gy = topLeft.Y - (row * font.BaseSize + glyph.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale;
                    float gh = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    var p00 = Convention.Point(origin + right * gx + up * gy);
                    var p10 = Convention.Point(origin + right * (gx + gw) + up * gy);
                    var p11 = Convention.Point(origin + right * (gx + gw) + up * (gy - gh));
                    var p01 = Convention.Point(origin + right * gx + up * (gy - gh));
                    Glyph(p00, u0, v0, c);
                    Glyph(p01, u0, v1, c);
                    Glyph(p11, u1, v1, c);
                    Glyph(p10, u1, v0, c);
                }
                // A glyph with no advance of its own moves the pen by its width, so the next one
                // does not land on top of it.
                x += glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Glyph(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Particles are drawn in stored order, without sorting by depth. Half the size as origin
    /// centres each billboard on its position and makes it rotate about its middle.
    /// </summary>
    private void DrawParticles(ParticleSystem ps, Camera3D view)
    {
        var texture = _textures.TryGet(ps.Texture, out var t) ? t : _dot;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.BeginBlendMode(ps.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        foreach (ref readonly var p in ps.Particles)
        {
            var size = new Vector2(p.Size, p.Size);
            Raylib.DrawBillboardPro(view, texture, source, Convention.Point(ps.WorldPosition(p)), view.Up, size, size * 0.5f,
                p.Rotation, Convention.ToRaylib(p.Color));
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Only the dot is owned here; the texture cache and font atlas were passed in and are left to
    /// their owner.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(_dot);
}
