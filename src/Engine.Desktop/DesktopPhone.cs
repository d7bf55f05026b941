using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The phone stand-ins as the window shows them: visible banners as a strip along the bottom edge, a
/// full-screen ad with its remaining seconds and a close box (a click on it, or Escape, closes the ad;
/// a rewarded ad closed before its end pays nothing; while it shows the game reads no input; not while a
/// script plays), the toast
/// above the banner, and a thin frame while the device vibrates. Services that were never used draw
/// nothing.
/// </summary>
public sealed class DesktopPhone : IDesktopOverlay
{
    public const int BannerHeight = 50;

    /// <summary>Over the UI.</summary>
    public int Order => 100;

    public void Draw(GameEngine engine)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int bottom = h;
        if (engine.TryGetService<AdService>(out var ads) && ads is not null)
        {
            if (ads.VisibleBanners.FirstOrDefault() is { } banner)
            {
                bottom = h - BannerHeight;
                Raylib.DrawRectangle(0, bottom, w, BannerHeight, new RColor(40, 40, 48, 255));
                Raylib.DrawText("AD  " + banner.UnitId, 12, bottom + 15, 20, new RColor(230, 230, 230, 255));
            }
            if (ads.Overlay is { } shown) DrawFullScreen(ads, shown, w, h);
            _drawn = ads.Overlay;
        }
        if (engine.TryGetService<ToastService>(out var toast) && toast?.Text is { } text)
        {
            var lines = text.Split('\n');
            int lineHeight = 22, width = lines.Max(l => Raylib.MeasureText(l, 20)) + 32, height = lines.Length * lineHeight + 20;
            int x = (w - width) / 2, y = bottom - height - 24;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.4f, 8, new RColor(20, 20, 20, 220));
            for (int i = 0; i < lines.Length; i++)
                Raylib.DrawText(lines[i], x + 16, y + 10 + i * lineHeight, 20, RColor.White);
        }
        if (engine.TryGetService<VibrationService>(out var vibration) && vibration is { IsVibrating: true })
            Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, w, h), 6, new RColor(255, 200, 0, 200));
    }

    /// <summary>False while a script plays (the host sets it each frame): the window's own keys and mouse
    /// are then those of a person watching, and a click or Escape of theirs closing an ad early (a rewarded ad
    /// would pay nothing) would make the run go otherwise than the script; the ad ends by its length.</summary>
    internal bool ReadsWindow { get; set; } = true;

    // The full-screen ad of the last drawn frame. The window's input of the frame an ad opens in went
    // to the game (the click or key that opened it), so only later frames' input closes it.
    private Ad? _drawn;

    private void DrawFullScreen(AdService ads, Ad shown, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RColor(15, 15, 25, 240));
        var kind = shown.Kind == AdKind.Rewarded ? "Rewarded ad" : "Ad";
        Raylib.DrawText(kind, w / 2 - Raylib.MeasureText(kind, 40) / 2, h / 2 - 40, 40, RColor.White);
        int left = (int)MathF.Ceiling(MathF.Max(0, shown.Length - shown.ShownFor));
        var info = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s" : "Close";
        Raylib.DrawText(info, w / 2 - Raylib.MeasureText(info, 24) / 2, h / 2 + 16, 24, RColor.LightGray);
        var close = new Rectangle(w - 52, 12, 40, 40);
        Raylib.DrawRectangleLinesEx(close, 2, RColor.White);
        Raylib.DrawText("X", (int)close.X + 13, (int)close.Y + 10, 22, RColor.White);
        if (!ReferenceEquals(_drawn, shown) || !ReadsWindow) return;
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close);
        if (clicked || Raylib.IsKeyPressed(KeyboardKey.Escape)) ads.CloseOverlay();
    }
}
