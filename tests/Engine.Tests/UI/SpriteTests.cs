/*
 * Checks the PNG decoder, the sprite type and the raw image that shows a moving texture. The
 * decoder tests feed bytes straight to PngReader, without an engine, while the resource and raw
 * image tests start one and dispose it at the end. Pixel data is compared as RGBA bytes, four per
 * pixel, row after row. Sprite.Version ties the parts together: it goes up when pixels change, and
 * the last test follows it through the UI draw list.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SpriteTests
{
    // 2x2, 2-bit palette (red, half-transparent blue): red blue / blue red.
    private const string Palette = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACAgMAAAAP2OW3AAAABlBMVEX/AAAAAP9sof2OAAAAAnRSTlP/gAgPs2oAAAAMSURBVHicYxBgcAAAAHQAUV7wXuoAAAAASUVORK5CYII=";

    // 3x2 RGB, first row with the Sub filter, second with Paeth.
    private const string Filtered = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAF0lEQVR4nGPkEpGDIBZGRkYmJiZmZmYACugAzI99ZTkAAAAASUVORK5CYII=";

    [Fact]
    public void Palette_and_filtered_PNG_files_decode_to_their_pixels()
    {
        var p = PngReader.Decode(Convert.FromBase64String(Palette));
        Assert.Equal((2, 2), (p.Width, p.Height));
        // Rows follow each other without padding, so the four pixels give 16 bytes; the 128s are
        // the alpha of the two blue pixels.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128, 0, 0, 255, 128, 255, 0, 0, 255 }, p.Rgba);

        // The source has no alpha channel, so the 255 in each pixel has to be filled in by the
        // decoder. The second row can come out right only if the first was unfiltered correctly,
        // since Paeth predicts from the row above.
        var f = PngReader.Decode(Convert.FromBase64String(Filtered));
        Assert.Equal(new byte[]
        {
            10, 20, 30, 255, 20, 40, 60, 255, 30, 60, 90, 255,
            11, 21, 31, 255, 22, 42, 62, 255, 33, 63, 93, 255,
        }, f.Rgba);
    }

    [Fact]
    public void Shipped_sprites_load_by_path_with_their_size_and_decode_on_demand()
    {
        using var t = new TestEngine();
        var knob = Resources.Load<Sprite>("UIItems/Image/UI/StickKnob")!;
        Assert.Equal((128, 128), (knob.Width, knob.Height));
        var px = knob.Pixels;
        Assert.Equal(128 * 128 * 4, px.Length);
        Assert.Equal(0, px[3]); // the corner is transparent
        // Byte offset of pixel (64, 64): (64 * 128 + 64) * 4 = 33024, and + 3 reaches its alpha.
        int centre = (64 * 128 + 64) * 4;
        Assert.True(px[centre + 3] > 200);
        // A second load of the same path must return the same object, so callers share one sprite
        // and its pixels.
        Assert.Same(knob, Resources.Load<Sprite>("UIItems/Image/UI/StickKnob"));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a PNG")]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 0, 0, 0, 0, 0, 1 }, "out of range")]
    public void Damaged_PNG_files_are_refused_with_the_reason(byte[] data, string reason)
    {
        // Assert.Throws accepts this exact exception type and no derived one, and the message
        // fragment makes sure the data was refused for the expected reason.
        var e = Assert.Throws<InvalidDataException>(() => PngReader.Decode(data));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Pixels_set_at_run_time_bump_the_version_and_are_checked()
    {
        var s = Sprite.Create("Frame", 2, 1);
        Assert.Equal(0, s.Version);
        // New pixels may change the size too: the 2x1 sprite becomes 1x1, which needs 1 * 1 * 4 =
        // 4 bytes. The 2x2 call below needs 16 and gets 4, so it throws.
        s.SetPixels(1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.Equal((1, 1, 1), (s.Width, s.Height, s.Version));
        Assert.Throws<ArgumentException>(() => s.SetPixels(2, 2, new byte[4]));
    }

    [Fact]
    public void A_raw_image_shows_a_video_texture_and_follows_its_frames()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Rect(canvas.Transform, "Tutorial", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var raw = rt.GameObject.AddComponent<RawImage>();
        var ui = t.Engine.System<UISystem>();
        // Without a texture the raw image must add no triangles; the Assert.Single below relies on
        // the canvas drawing nothing else.
        Assert.DoesNotContain(ui.BuildDrawList().Commands, c => c.Kind == UIDrawKind.Triangles);

        raw.Texture = new VideoTexture();
        raw.Texture.CopyFrom(new byte[] { 9, 8, 7, 255, 1, 2, 3, 255 }, 2, 1); // as the video player writes a frame
        var cmd = Assert.Single(ui.BuildDrawList().Commands);
        Assert.Equal((2, 1), (cmd.Sprite!.Width, cmd.Sprite.Height));
        Assert.Equal(9, cmd.Sprite.Pixels[0]);
        // The number is copied out because a later draw list may hand back the same sprite object
        // with its version already raised.
        int version = cmd.Sprite.Version;
        // Building the list again without a new frame must leave the version alone; otherwise it
        // could not tell changed pixels from unchanged ones.
        Assert.Equal(version, ui.BuildDrawList().Commands[0].Sprite!.Version);
        raw.Texture.CopyFrom(new byte[] { 5, 5, 5, 255, 1, 2, 3, 255 }, 2, 1);
        var next = ui.BuildDrawList().Commands[0].Sprite!;
        Assert.True(next.Version > version);
        Assert.Equal(5, next.Pixels[0]);
    }
}
