/*
 * Loads a face through the font cache and checks how it is stored: no glyph images and a
 * one-channel atlas. It then loads the same font file with raylib, draws the same two lines of
 * text with each font in turn through one overlay, and requires the two frames to be identical.
 * The overlay stays in place between the frames and just its font is swapped.
 */
using Engine;
using Engine.Desktop;
using Engine.Desktop.UI;
using Raylib_cs;

namespace Desktop.Tests.UI;

/// <summary>The window's fonts, lighter than raylib loads them: no copy of each glyph's picture, and the atlas
/// held as its alpha alone; text drawn with them is the text raylib's own font draws, pixel for pixel.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class FontCacheTests
{
    /// <summary>
    /// Draws fixed text with whichever font it holds at that moment, so two frames differ by the
    /// font alone.
    /// </summary>
    private sealed class Label : IDesktopOverlay
    {
        public Raylib_cs.Font Font;

        public void Draw(GameEngine engine)
        {
            Raylib.DrawTextEx(Font, "Pintu gudang, Rp 1.250", new System.Numerics.Vector2(100, 100), 40, 0, new Raylib_cs.Color(250, 240, 200, 255));
            // Fractional position and size, extra spacing and a translucent tint make the filter
            // blend between atlas texels, where a difference in the atlas would show.
            Raylib.DrawTextEx(Font, "kecil, dan miring", new System.Numerics.Vector2(100.4f, 180.7f), 17.5f, 1, new Raylib_cs.Color(120, 200, 255, 180));
        }
    }

    [Fact]
    public unsafe void A_loaded_face_holds_no_glyph_pictures_and_an_alpha_atlas_and_draws_raylibs_own_pixels()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.LoadEmpty(() => new GameObject("Cam").AddComponent<Camera>());
            w.Engine.RenderSettings.BackgroundColor = new Engine.Color(0.1f, 0.2f, 0.3f);
            var font = w.Engine.Resources.Load<Engine.UI.Font>(Engine.UI.Font.DefaultPath)!;
            // Declared after the session, so it is disposed before it.
            using var fonts = new FontCache();
            var face = fonts.Get(font, 40)!;
            Assert.True(face.Font.GlyphCount > 300, $"{face.Font.GlyphCount} glyphs");
            for (int i = 0; i < face.Font.GlyphCount; i++) Assert.True(face.Font.Glyphs[i].Image.Data == null, $"glyph {i} keeps its picture");
            Assert.Equal(PixelFormat.UncompressedGrayscale, face.Font.Texture.Format);

            // Takes the base size and codepoints from the cached face, so both fonts hold the same
            // characters at the same pixel size.
            var plain = Raylib.LoadFontEx(font.SourceFile!, face.Font.BaseSize, face.Codepoints, face.Codepoints.Length);
            try
            {
                // Both textures must be filtered alike, or the scaled line would differ for that
                // reason alone.
                Raylib.SetTextureFilter(plain.Texture, TextureFilter.Bilinear);
                var label = new Label { Font = plain };
                w.Host.Overlays.Add(label);
                var expected = w.Run(1);
                label.Font = face.Font;
                var drawn = w.Run(1);
                // Counts bright pixels in a 400 by 50 box over the first line; the dark background
                // stays below the threshold, so a frame without text fails here instead of
                // matching another empty one.
                int ink = 0;
                for (int y = 100; y < 150; y++)
                    for (int x = 100; x < 500; x++)
                        if (Pixels.Brightness(drawn.Pixel(x, y)) > 0.6f) ink++;
                Assert.True(ink > 300, $"only {ink} pixels of text");
                Assert.True(expected.Rgba.AsSpan().SequenceEqual(drawn.Rgba), "the text differs from raylib's own font's");
            }
            finally
            {
                // This font belongs to the test; the cached face belongs to the cache.
                Raylib.UnloadFont(plain);
            }
        });
    }
}
