using Engine;
using Engine.Desktop;
using Engine.Desktop.UI;
using Raylib_cs;

namespace Desktop.Tests.UI;

/// <summary>The window's fonts keep their atlas alone: raylib's copy of each glyph's picture is freed once the
/// atlas is uploaded, and text drawn from the atlas still has its ink.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class FontCacheTests
{
    private sealed class Label(FontCache.Face face) : IDesktopOverlay
    {
        public void Draw(GameEngine engine) =>
            Raylib.DrawTextEx(face.Font, "Pintu gudang", new System.Numerics.Vector2(100, 100), 40, 0, Raylib_cs.Color.White);
    }

    [Fact]
    public void A_loaded_face_holds_no_glyph_pictures_and_its_text_still_draws()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.LoadEmpty(() => new GameObject("Cam").AddComponent<Camera>());
            w.Engine.RenderSettings.BackgroundColor = Engine.Color.Black;
            var font = w.Engine.Resources.Load<Engine.UI.Font>(Engine.UI.Font.DefaultPath)!;
            using var fonts = new FontCache();
            var face = fonts.Get(font, 40)!;
            unsafe
            {
                Assert.True(face.Font.GlyphCount > 300, $"{face.Font.GlyphCount} glyphs");
                for (int i = 0; i < face.Font.GlyphCount; i++) Assert.True(face.Font.Glyphs[i].Image.Data == null, $"glyph {i} keeps its picture");
            }
            w.Host.Overlays.Add(new Label(face));
            var frame = w.Run(1);
            int ink = 0;
            for (int y = 100; y < 150; y++)
                for (int x = 100; x < 400; x++)
                    if (Pixels.Brightness(frame.Pixel(x, y)) > 0.5f) ink++;
            Assert.True(ink > 300, $"only {ink} pixels of text");
        });
    }
}
