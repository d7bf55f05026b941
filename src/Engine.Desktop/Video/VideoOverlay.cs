using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the frames of video players in <see cref="VideoRenderMode.CameraNearPlane"/> over the 3D view,
/// fitted to the screen with their aspect kept, at the player's camera alpha. One texture per player,
/// updated only when its picture changes. Call <see cref="Draw"/> inside BeginDrawing, after the 3D view and
/// before the UI; call <see cref="Release"/> before the window closes.
/// </summary>
public static class VideoOverlay
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version = -1;
        public bool Seen;
    }

    private static readonly Dictionary<VideoPlayer, Entry> s_textures = new();

    public static void Draw(GameEngine engine)
    {
        foreach (var e in s_textures.Values) e.Seen = false;
        foreach (var p in engine.Live<VideoPlayer>().Items)
        {
            if (p.RenderMode != VideoRenderMode.CameraNearPlane || !(p.IsPlaying || p.IsPaused)) continue;
            if (p.TargetCamera is { } cam && !cam.IsActiveAndEnabled) continue;
            if (p.FramePixels is not { } pixels || p.Width <= 0 || p.Height <= 0) continue;
            if (!s_textures.TryGetValue(p, out var entry))
            {
                entry = new Entry { Texture = CreateTexture(p.Width, p.Height) };
                s_textures[p] = entry;
            }
            else if (entry.Texture.Width != p.Width || entry.Texture.Height != p.Height)
            {
                Raylib.UnloadTexture(entry.Texture);
                entry.Texture = CreateTexture(p.Width, p.Height);
                entry.Version = -1;
            }
            entry.Seen = true;
            if (entry.Version != p.FrameVersion)
            {
                Raylib.UpdateTexture(entry.Texture, pixels);
                entry.Version = p.FrameVersion;
            }
            DrawFitted(entry.Texture, Math.Clamp(p.TargetCameraAlpha, 0f, 1f));
        }
        foreach (var gone in s_textures.Where(kv => !kv.Value.Seen).Select(kv => kv.Key).ToList())
        {
            Raylib.UnloadTexture(s_textures[gone].Texture);
            s_textures.Remove(gone);
        }
    }

    /// <summary>Unloads every texture (needs the window still open).</summary>
    public static void Release()
    {
        foreach (var e in s_textures.Values) Raylib.UnloadTexture(e.Texture);
        s_textures.Clear();
    }

    private static Texture2D CreateTexture(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static void DrawFitted(Texture2D texture, float alpha)
    {
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float scale = MathF.Min(sw / texture.Width, sh / texture.Height);
        float w = texture.Width * scale, h = texture.Height * scale;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle((sw - w) / 2f, (sh - h) / 2f, w, h);
        Raylib.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(alpha * 255f)));
    }
}
