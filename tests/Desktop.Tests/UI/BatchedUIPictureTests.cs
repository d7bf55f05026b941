/*
 * Builds one canvas from the gallery plus some extra panels, draws it through the batched
 * renderer, then draws it again with the immediate drawer in the same overlay slot, and compares
 * the two captures byte by byte. The batched capture has to come first, because the upload and
 * draw counts are read from the renderer's last frame. The comparison runs twice: on an unchanged
 * scene, where nothing may be uploaded, and after two widgets change, where part of the vertices
 * must be.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.UI;
using Color = Engine.Color;

namespace Desktop.Tests.UI;

/// <summary>
/// The batched UI renderer against raylib's immediate drawing of the same draw list: every pixel the
/// same (alpha blending order, tints, rotation, texture rectangles, nine-slice, fills, masks and text).
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class BatchedUIPictureTests
{
    private const string Kit = "UIItems/Image/UI/";

    /// <summary>What the gallery lacks: turned panels (text, a sliced frame, a tinted sprite, a fill),
    /// a mask inside a mask, a counter-clockwise fill and a character the font does not have.</summary>
    private static void Extras(Canvas canvas)
    {
        // The canvas's own transform is the parent, so these panels come after the gallery's and
        // are painted over them.
        var root = (RectTransform)canvas.Transform;
        // An oblique turn, a quarter turn backwards and a turn just past a half, each with its x
        // counted from the left of the 1280-wide reference.
        foreach (var (angle, x) in new[] { (23f, 330f), (-90f, 560f), (181f, 760f) })
        {
            var turned = RectTransform.Create("Turned" + angle, root);
            // Subtracting half the reference width gives an offset from the middle: 330 becomes
            // -310.
            turned.AnchoredPosition = new Vector2(x - 640, -250);
            turned.SizeDelta = new Vector2(200, 90);
            turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            Image(turned, Kit + "ButtonBackground", new Color(0.6f, 0.9f, 1f, 0.8f), ImageType.Sliced);
            var icon = RectTransform.Create("Icon", turned);
            icon.SizeDelta = new Vector2(40, 40);
            icon.AnchoredPosition = new Vector2(-70, 0);
            // Translucent, as is the frame beneath it, so a wrong painting order changes the
            // blended colour and shows up as differing pixels.
            var fill = Image(icon, Kit + "Circle", new Color(1f, 0.3f, 0.2f, 0.7f), ImageType.Filled);
            fill.FillMethod = FillMethod.Radial180;
            fill.FillClockwise = false;
            fill.FillAmount = 0.6f;
            var label = RectTransform.Create("Label", turned);
            label.SizeDelta = new Vector2(150, 60);
            label.AnchoredPosition = new Vector2(20, 0);
            Text(label, "Pintu ☃ 3", 22, new Color(0.1f, 0.1f, 0.2f, 0.9f));
        }

        var outer = RectTransform.Create("Outer", root);
        outer.AnchoredPosition = new Vector2(0, 250);
        outer.SizeDelta = new Vector2(240, 60);
        outer.GameObject.AddComponent<RectMask>();
        Image(outer, null, new Color(0.2f, 0.2f, 0.25f, 0.6f), ImageType.Simple);
        var inner = RectTransform.Create("Inner", outer);
        inner.AnchoredPosition = new Vector2(90, 10);
        // With centred anchors and pivots the inner mask reaches from 10 to 170 across, past the
        // outer one's edge at 120, so what lies in it is cut by both.
        inner.SizeDelta = new Vector2(160, 70);
        inner.GameObject.AddComponent<RectMask>();
        Image(inner, Kit + "PanelFrame", new Color(1f, 1f, 0.5f, 0.5f), ImageType.Sliced);
        var clipped = RectTransform.Create("Clipped", inner);
        clipped.SizeDelta = new Vector2(300, 30);
        Text(clipped, "Cut by two masks, dipotong dua masker", 26, Color.White);
        // Comes after the inner mask has closed but is still in the outer one. It is 100 high in a
        // mask 60 high, so it shows whether the outer clip is put back.
        var after = RectTransform.Create("After", outer);
        after.AnchoredPosition = new Vector2(-100, 0);
        after.SizeDelta = new Vector2(100, 100);
        Image(after, Kit + "StickKnob", new Color(1f, 1f, 1f, 0.5f), ImageType.Simple);
    }

    private static Image Image(RectTransform rt, string? sprite, Color color, ImageType type)
    {
        var image = rt.GameObject.AddComponent<Image>();
        // A missing sprite throws here, since otherwise both drawings would lack it alike and the
        // comparison would still pass.
        if (sprite is not null) image.Sprite = Resources.Load<Sprite>(sprite) ?? throw new InvalidOperationException($"sprite {sprite} missing");
        image.Color = color;
        image.Type = type;
        return image;
    }

    private static void Text(RectTransform rt, string value, int size, Color color)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
    }

    [Fact]
    public void The_batched_UI_paints_the_pixels_of_raylibs_own_drawing_calls()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.LoadEmpty(() => Extras(UiGallery.Build()));
            // These frames put the vertices on the GPU, which lets the redraw below report zero
            // uploaded.
            w.Run(3);
            var renderer = w.Host.Overlays.OfType<UIRenderer>().Single();
            // A frame like the last: nothing is sent to the GPU again.
            var batched = w.Host.Redraw(capture: true)!;
            var (_, vertices, uploaded) = renderer.LastFrame;
            // Two empty pictures would also be equal, so the batch must hold a real amount of
            // geometry.
            Assert.True(vertices > 1000, $"only {vertices} vertices in the batch");
            Assert.Equal(0, uploaded);
            AssertSamePixels(Immediate(w, renderer), batched, renderer);

            // A slider moved and a label changed: only the vertices from the first change on go up.
            GameObject.Find("Slider")!.GetComponent<Slider>()!.Value = 0.2f;
            GameObject.Find("VolumeLabel")!.GetComponent<Text>()!.Value = "Volume / Volume suara: 20%";
            batched = w.Host.Redraw(capture: true)!;
            (_, vertices, uploaded) = renderer.LastFrame;
            // At least one vertex must go up for the change to be seen; fewer than the whole batch
            // means the part before the first change was kept.
            Assert.InRange(uploaded, 1, vertices - 1);
            AssertSamePixels(Immediate(w, renderer), batched, renderer);
        });
    }

    /// <summary>
    /// Puts the immediate drawer in the renderer's own place in the overlay list, so the order
    /// among overlays stays the same, and redraws. The batched renderer does not draw meanwhile,
    /// which leaves its last-frame figures as they were for the failure message.
    /// </summary>
    private static FrameCapture Immediate(WindowSession w, UIRenderer renderer)
    {
        int at = w.Host.Overlays.IndexOf(renderer);
        w.Host.Overlays[at] = new ImmediateUIDrawer(renderer);
        try
        {
            return w.Host.Redraw(capture: true)!;
        }
        finally
        {
            // Restored even when the redraw throws, since the next batched capture depends on it.
            w.Host.Overlays[at] = renderer;
        }
    }

    /// <summary>
    /// Compares four bytes per pixel with no tolerance, counts the pixels that differ and remembers
    /// the first.
    /// </summary>
    private static void AssertSamePixels(FrameCapture immediate, FrameCapture batched, UIRenderer renderer)
    {
        Assert.Equal((immediate.Width, immediate.Height), (batched.Width, batched.Height));
        int differing = 0, firstX = -1, firstY = -1;
        for (int i = 0; i < immediate.Rgba.Length; i += 4)
        {
            if (immediate.Rgba.AsSpan(i, 4).SequenceEqual(batched.Rgba.AsSpan(i, 4))) continue;
            // The byte index turns back into a position: at width 1280, i = 10280 is pixel 2570,
            // so x = 10 and y = 2.
            if (differing++ == 0) (firstX, firstY) = (i / 4 % immediate.Width, i / 4 / immediate.Width);
        }
        Assert.True(differing == 0,
            $"{differing} pixels differ, the first at ({firstX}, {firstY}): {immediate.Pixel(firstX, firstY)} drawn immediately, " +
            $"{batched.Pixel(firstX, firstY)} batched ({renderer.LastFrame.Draws} draws)");
    }
}
