namespace Engine;

/// <summary>
/// A CPU picture a video player writes its frames into (render mode <see cref="VideoRenderMode.RenderTexture"/>)
/// for a UI image or a material to show. RGBA bytes, top row first; <see cref="Version"/> grows with each change
/// so drawers upload only new pictures.
/// </summary>
public sealed class VideoTexture
{
    public VideoTexture(int width = 0, int height = 0)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();
    public int Version { get; private set; }

    internal void Resize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        if (Pixels.Length != Width * Height * 4) Pixels = new byte[Width * Height * 4];
        Version++;
    }

    internal void CopyFrom(byte[]? rgba, int width, int height)
    {
        if (width != Width || height != Height) Resize(width, height);
        if (rgba is null) Array.Clear(Pixels);
        else Array.Copy(rgba, Pixels, Math.Min(rgba.Length, Pixels.Length));
        Version++;
    }
}
