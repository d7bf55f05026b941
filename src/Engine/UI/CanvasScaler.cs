namespace Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// Sets its canvas's scale factor. With <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas behaves as
/// if the screen were <see cref="ReferenceResolution"/>: <see cref="MatchWidthOrHeight"/> 0 keeps the
/// reference width, 1 the reference height, values between blend the two logarithmically.
/// </summary>
[SingleOnObject]
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 ReferenceResolution = new(1280, 720);
    public float MatchWidthOrHeight;

    /// <summary>Scale factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    protected override void OnEnable() => Apply();

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
        float lw = MathF.Log2(MathF.Max(1f, screenWidth) / rw);
        float lh = MathF.Log2(MathF.Max(1f, screenHeight) / rh);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    internal void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsScreenSpace) return;
        canvas.ScaleFactor = ComputeScale(Engine.Screen.Width, Engine.Screen.Height);
    }
}
