/*
 * Draws a sprite or plain rectangle into a UIDrawList. Populate takes the area from DrawRect and
 * branches on Type: one quad, nine patches, or a partial fill. Straight fills cut the rectangle
 * with FilledPart; radial ones draw a triangle fan from RadialPolygon, whose end points come from
 * RayToEdge. Those helpers are static and work only on their arguments, in local space, and
 * conversion to screen pixels comes last.
 */
using System.Numerics;

namespace Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine patches: the sprite's border stays unstretched.</summary>
    Sliced,

    /// <summary>Only a part is drawn, given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by its colour. Filled images draw the part
/// <see cref="FillAmount"/> (0..1) of the rectangle: horizontal from the left (origin 0) or right (1),
/// vertical from the bottom (0) or top (1); radial 360 around the centre starting at the bottom (0),
/// right (1), top (2) or left (3); radial 180 around an edge's middle, bottom (0), left (1), top (2),
/// right (3); radial 90 around a corner, bottom left (0), top left (1), top right (2), bottom right (3).
/// </summary>
public sealed class Image : Graphic
{
    [Authored] private Sprite? _sprite;
    [Authored] private float _fillAmount = 1f;

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>
    /// Straight fills only compare this with 1; radial fills wrap it into 0..3.
    /// </summary>
    public int FillOrigin;
    /// <summary>
    /// Read by the radial methods only.
    /// </summary>
    public bool FillClockwise = true;
    public bool PreserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            // The sprite's size feeds PreferredSize, so a new sprite has to mark the layout dirty.
            OnAppearanceChanged();
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp passes NaN through, so NaN is turned into 0 first. No layout is marked dirty,
        // as the amount does not affect PreferredSize.
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>
    /// Without a sprite this asks for zero size, unlike the base class, whose negative value means
    /// no preference.
    /// </summary>
    public override Vector2 PreferredSize => _sprite is null ? Vector2.Zero : _sprite.Size;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || RectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, _sprite.Width);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, _sprite.Height);
    }

    /// <summary>The drawn rectangle in local space (the rectangle, narrowed when keeping the aspect).</summary>
    public Rect DrawRect()
    {
        if (RectTransform is not { } rt) return default;
        var r = rt.Rect;
        // Sliced images stretch by design and ignore the aspect. The height tests guard the
        // divisions below.
        if (!PreserveAspect || _sprite is null || _sprite.Height == 0 || r.Height <= 0 || Type == ImageType.Sliced) return r;
        float aspect = (float)_sprite.Width / _sprite.Height;
        // A rectangle wider than the sprite loses width, otherwise height, and the result is
        // centred: a square sprite in 200 x 100 is drawn 100 wide, 50 in from the left.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    protected internal override void Populate(UIDrawList list, UIProjection projection)
    {
        if (RectTransform is not { } rt) return;
        var color = DrawColor;
        if (color.A <= 0f) return;
        var r = DrawRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (Type)
        {
            // Without a sprite or border there is nothing to slice, so such an image falls to the
            // plain quad. The guard is also what lets PopulateSliced assume a sprite.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                PopulateSliced(list, projection, rt, r, color);
                break;
            case ImageType.Filled:
                PopulateFilled(list, projection, rt, r, color);
                break;
            default:
                Span<Vector2> c = stackalloc Vector2[4];
                ScreenQuad(rt, r, projection, c);
                list.AddQuad(_sprite, c[0], c[1], c[2], c[3], Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    private void PopulateSliced(UIDrawList list, UIProjection p, RectTransform rt, Rect r, Color color)
    {
        var s = _sprite!;
        var b = s.Border; // left, bottom, right, top in sprite pixels = reference pixels
        // Borders wider than the rectangle are shrunk to meet: 30 + 30 in a width of 40 gives
        // 0.67. The smaller factor is used on both axes so that corners keep their proportions.
        // The division runs only when the border sum exceeds a positive size, so it is never by
        // zero.
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float k = MathF.Min(sx, sy);
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X * k, r.XMax - b.Z * k, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y * k, r.YMax - b.W * k, r.YMax };
        // Texture cuts ignore the shrink factor, so a shrunken corner still shows its whole
        // border: a border of 16 in a 64-pixel sprite cuts at 0.25.
        Span<float> us = stackalloc float[] { 0, b.X / s.Width, 1 - b.Z / s.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / s.Height, 1 - b.W / s.Height, 1 };
        Span<Vector2> c = stackalloc Vector2[4];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Skips patches without area, from a zero border or from a middle that vanished
                // when the borders were shrunk.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                ScreenQuad(rt, cell, p, c);
                list.AddQuad(s, c[0], c[1], c[2], c[3], new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
    }

    private void PopulateFilled(UIDrawList list, UIProjection p, RectTransform rt, Rect r, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var part = FilledPart(r, FillMethod, FillOrigin, f);
            // Texture coordinates follow the part's place in the full rectangle, so the sprite is
            // uncovered, not squeezed: half filled from the left shows 0 to 0.5, from the right
            // 0.5 to 1.
            var uvMin = (part.Min - r.Min) / r.Size;
            var uvMax = (part.Max - r.Min) / r.Size;
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenQuad(rt, part, p, c);
            list.AddQuad(_sprite, c[0], c[1], c[2], c[3], uvMin, uvMax, color);
            return;
        }
        var poly = RadialPolygon(r, FillMethod, FillOrigin, FillClockwise, f);
        Span<UIVertex> tri = stackalloc UIVertex[3];
        var center = poly[0];
        // Each neighbouring pair of outline points forms a triangle with the centre; four outline
        // points give three triangles.
        for (int i = 1; i + 1 < poly.Count; i++)
        {
            tri[0] = Vertex(center);
            tri[1] = Vertex(poly[i]);
            tri[2] = Vertex(poly[i + 1]);
            list.AddTriangles(_sprite, tri);
        }

        UIVertex Vertex(Vector2 local) =>
            new(p.ToScreen(rt.TransformPoint(new Vector3(local, 0))), (local - r.Min) / r.Size, color);
    }

    /// <summary>The filled part of a rectangle for the straight fill methods.</summary>
    public static Rect FilledPart(Rect r, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            // Origin 1 keeps the far edge fixed: width 200 at amount 0.25 covers the last 50
            // units.
            return origin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return origin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    /// <summary>The filled part for the radial methods as a fan: the centre first, then the outline in
    /// sweep order (local coordinates).</summary>
    public static List<Vector2> RadialPolygon(Rect r, FillMethod method, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // The remainder keeps its sign in C#, hence the second step: -1 becomes 3 and 5 becomes 1.
        origin = ((origin % 4) + 4) % 4;
        Vector2 center;
        float start, range;
        switch (method)
        {
            case FillMethod.Radial90:
                center = origin switch { 0 => r.Min, 1 => new Vector2(r.X, r.YMax), 2 => r.Max, _ => new Vector2(r.XMax, r.Y) };
                // Angles are in degrees, counter-clockwise from +X, and start is where a clockwise
                // fill begins. For origin 0, bottom left, it runs from 90 (up) to 0 (right).
                start = 90f - 90f * origin;
                range = 90f;
                break;
            case FillMethod.Radial180:
                center = origin switch
                {
                    0 => new Vector2(r.Center.X, r.Y),
                    1 => new Vector2(r.X, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                // Origin 0, the bottom middle, starts at 180 (left) and passes over the top to 0
                // (right).
                start = 180f - 90f * origin;
                range = 180f;
                break;
            default:
                center = r.Center;
                // Here start is the same for both directions: -90 (down) for origin 0, 0 (right)
                // for origin 1.
                start = -90f + 90f * origin;
                range = 360f;
                break;
        }
        // Counter-clockwise fills start at the other end of the range.
        if (!clockwise && range < 360f) start -= range;
        // Negative is clockwise: a quarter of a full circle gives -90.
        float sweep = (clockwise ? -1f : 1f) * range * amount;

        var poly = new List<Vector2> { center, RayToEdge(r, center, start) };
        var corners = new List<(float Rel, Vector2 P)>();
        // Corners passed by the sweep must become outline points, or the fan would cut straight
        // across them.
        foreach (var corner in new[] { r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y) })
        {
            var d = corner - center;
            // Radial90 pivots on a corner, which has no direction from itself.
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
            float rel = (ang - start) * MathF.Sign(sweep == 0 ? 1 : sweep);
            // Degrees from start in the sweep direction, wrapped to 0..360. Half a clockwise
            // Radial360 from the bottom of a square (start -90, sweep -180) puts bottom left at 45
            // and top left at 135, both inside; bottom right at 315 is outside.
            rel = ((rel % 360f) + 360f) % 360f;
            // Corners at either end are left out because RayToEdge already supplies those points.
            if (rel > 1e-3f && rel < MathF.Abs(sweep) - 1e-3f) corners.Add((rel, corner));
        }
        // The corners were visited in a fixed order, but the fan needs them in sweep order.
        corners.Sort((a, b) => a.Rel.CompareTo(b.Rel));
        foreach (var c in corners) poly.Add(c.P);
        poly.Add(RayToEdge(r, center, start + sweep));
        return poly;
    }

    /// <summary>
    /// Finds where a ray from c leaves the rectangle: the distance to the side it faces is taken
    /// per axis, and the nearer one wins.
    /// </summary>
    private static Vector2 RayToEdge(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The thresholds matter for pivots on an edge. The cosine of 90 degrees comes out near
        // -4e-8 in floats; used as a divisor with the left side 0 away, it would give distance 0
        // and collapse the ray onto the pivot.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = c + d * t;
        // Removes rounding that would put the point slightly outside.
        return Vector2.Clamp(p, r.Min, r.Max);
    }

    public override bool TrySetProperty(string name, float value)
    {
        if (name == "fillAmount")
        {
            // Goes through the property so that animated values are clamped as well.
            FillAmount = value;
            return true;
        }
        return base.TrySetProperty(name, value);
    }

    public override bool TryGetProperty(string name, out float value)
    {
        if (name == "fillAmount")
        {
            value = _fillAmount;
            return true;
        }
        return base.TryGetProperty(name, out value);
    }
}
