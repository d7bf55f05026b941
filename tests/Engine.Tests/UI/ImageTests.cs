/*
 * Checks the geometry of images: partial fills, nine-slice borders, aspect and native size. The
 * fill maths is tested directly through the static FilledPart and RadialPolygon, with Area
 * measuring the polygons, and needs no engine. The other tests start one, put images on a canvas
 * and read either the vertices of the draw list or the image's own rectangle.
 */
using System.Numerics;
using Engine.UI;
using UIRect = Engine.UI.Rect;

namespace Engine.Tests.UI;

public class ImageTests
{
    private static readonly UIRect Box = new(0, 0, 100, 50);

    /// <summary>
    /// The kept part is the amount times the side, measured from the origin's edge: 0.25 of 100 px
    /// from origin 1 starts at x = 75. Amounts outside 0..1 are clamped, so 1.5 gives the whole box
    /// and -1 a width of zero.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, 0, 0, 100, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, 0, 30, 100, 20)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 0, 0, 100, 50)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0, 0, 0, 50)]
    public void Straight_fills_keep_the_part_from_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new UIRect(x, y, w, h), Image.FilledPart(Box, method, origin, amount));

    /// <summary>
    /// Sums the triangles spanned from the first point, each half a cross product. The absolute
    /// value makes the winding irrelevant, and fewer than three points give 0, so an empty polygon
    /// suits an amount of 0.
    /// </summary>
    private static float Area(List<Vector2> fan)
    {
        float a = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The amount is a share of the angle, not of the area; the two agree only at such angles. An
    /// eighth of a turn cuts a triangle with legs of 40 px, 800 of the 6400 px², and half of
    /// Radial90 cuts the square along its diagonal.
    /// </summary>
    [Theory]
    // A square: radial areas are exact fractions at quarter turns and at the diagonals.
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0, true, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0, true, 0f, 0f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial180, 1, false, 1f, 1f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, true, 1f, 1f)]
    public void Radial_fills_cover_their_share_of_the_rectangle(FillMethod method, int origin, bool clockwise, float amount, float share)
    {
        var square = new UIRect(0, 0, 80, 80);
        Assert.Equal(share * 6400f, Area(Image.RadialPolygon(square, method, origin, clockwise, amount)), 1);
    }

    [Fact]
    public void Radial_360_from_the_bottom_clockwise_fills_the_left_side_first()
    {
        var fan = Image.RadialPolygon(new UIRect(0, 0, 80, 80), FillMethod.Radial360, 0, true, 0.25f);
        Assert.Equal(new Vector2(40, 40), fan[0]);
        Assert.Equal(new Vector2(40, 0), fan[1]);
        Assert.Equal(new Vector2(0, 0), fan[2]);
        // The centre, the bottom middle and the corner are compared exactly, but the end point at
        // the left middle is given a tolerance for rounding in its computation.
        Assert.True(Vector2.Distance(new Vector2(0, 40), fan[^1]) < 1e-3f);
    }

    [Fact]
    public void Filled_and_sliced_images_produce_their_geometry_in_screen_pixels()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var bar = UIKit.Rect(canvas.Transform, "Bar", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20), Vector2.Zero);
        var image = bar.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.3f;
        image.Color = new Color(1, 0, 0, 0.5f);
        var frame = UIKit.Rect(canvas.Transform, "Frame", Vector2.Zero, Vector2.Zero, new Vector2(400, 100), new Vector2(100, 60), Vector2.Zero);
        var sliced = frame.GameObject.AddComponent<Image>();
        sliced.Sprite = Resources.Load<Sprite>("UIItems/Image/UI/PanelFrame");
        sliced.Type = ImageType.Sliced;
        t.Host.RunFrames(1);

        var list = t.Engine.System<UISystem>().BuildDrawList();
        // Bar was created first and is drawn first, as one quad of two triangles, so the first six
        // vertices are its own. The rest must be Frame's.
        var barVerts = list.Vertices.Take(6).ToList();
        Assert.Equal(160, barVerts.Max(v => v.Position.X), 3); // 100 + 0.3 * 200
        // The texture coordinate stops at 0.3 as well: the fill crops the picture instead of
        // squeezing it.
        Assert.Equal(0.3f, barVerts.Max(v => v.Uv.X), 3);
        Assert.All(barVerts, v => Assert.Equal(new Color(1, 0, 0, 0.5f), v.Color));

        Assert.NotNull(sliced.Sprite);
        Assert.Equal(new Vector4(20, 20, 20, 20), sliced.Sprite!.Border);
        var frameVerts = list.Vertices.Skip(6).ToList();
        // Nine patches of two triangles each make 54 vertices.
        Assert.Equal(9 * 6, frameVerts.Count);
        // The corners keep 20 px; the middle stretches.
        var xs = frameVerts.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Distinct compares floats exactly, so four values appear only if neighbouring patches
        // share identical edges. The 20 px borders give 400 + 20 and 500 - 20; on the 64 px wide
        // texture they give 20/64 and 44/64.
        Assert.Equal(new[] { 400f, 420f, 480f, 500f }, xs);
        var us = frameVerts.Select(v => v.Uv.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 20f / 64, 44f / 64, 1f }, us);
    }

    [Fact]
    public void Preserve_aspect_narrows_the_drawn_rectangle_and_native_size_takes_the_sprite_size()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Rect(canvas.Transform, "Icon", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>("UIItems/Image/Icon/Placeholder");
        image.PreserveAspect = true;
        // The square sprite is fitted to the shorter side, 100 px, and centred in the 200x100
        // rectangle. The result is in local space around the central pivot, hence -50.
        Assert.Equal(new UIRect(-50, -50, 100, 100), image.DrawRect());
        image.SetNativeSize();
        Assert.Equal(new Vector2(128, 128), rt.Size);
        // A missing sprite comes back as null, not as an exception.
        Assert.Null(Resources.Load<Sprite>("UIItems/Image/Icon/NoSuchIcon"));
    }
}
