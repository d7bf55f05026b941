using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An image for the UI: a PNG loaded by resource path ("UIItems/Image/Coin"), or pixels made at run
/// time (video frames). Headless runs read only the size; pixels are decoded on first use.
/// <see cref="Border"/> (left, bottom, right, top in pixels) is kept unstretched by sliced images; it
/// comes from an optional text file next to the PNG, "&lt;name&gt;.border.txt", holding four numbers.
/// </summary>
public sealed class Sprite
{
    private byte[]? _pixels;

    private Sprite(string name, int width, int height, string? file)
    {
        Name = name;
        Width = width;
        Height = height;
        SourceFile = file;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The PNG this sprite was read from, or null for sprites made at run time.</summary>
    public string? SourceFile { get; }

    public Vector4 Border { get; set; }

    /// <summary>Bumped whenever the pixels change, so a renderer re-uploads its texture.</summary>
    public int Version { get; private set; }

    public Vector2 Size => new(Width, Height);

    /// <summary>RGBA bytes, top row first, decoded from the file on first use.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels is null)
            {
                if (SourceFile is null) _pixels = new byte[Width * Height * 4];
                else
                {
                    var image = PngReader.Decode(File.ReadAllBytes(SourceFile));
                    _pixels = image.Rgba;
                }
            }
            return _pixels;
        }
    }

    /// <summary>Replaces the pixels (RGBA, top row first) and the size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    public static Sprite Create(string name, int width, int height, byte[]? rgba = null)
    {
        var s = new Sprite(name, width, height, null);
        if (rgba is not null) s.SetPixels(width, height, rgba);
        return s;
    }

    /// <summary>Reads a sprite's size from a PNG file (pixels stay on disk until asked for).</summary>
    public static Sprite Load(string file, string resourcePath)
    {
        var (w, h) = PngReader.ReadSize(File.ReadAllBytes(file));
        var sprite = new Sprite(Path.GetFileName(resourcePath), w, h, file);
        var borderFile = Path.ChangeExtension(file, null) + ".border.txt";
        if (File.Exists(borderFile)) sprite.Border = ReadBorder(File.ReadAllText(borderFile), borderFile);
        return sprite;
    }

    private static Vector4 ReadBorder(string text, string file)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var f = new float[4];
        if (parts.Length != 4) throw new ContentException($"{file}: expected four numbers (left bottom right top)");
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f[i]) || f[i] < 0)
                throw new ContentException($"{file}: '{parts[i]}' is not a border width");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
