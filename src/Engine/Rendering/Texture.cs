namespace Engine;

/// <summary>An image resource by path ("Lightmaps/Office_Day"). The drawing host registers the loader
/// for image files and uploads the pixels when the texture is first drawn; the engine only keeps the
/// file and the size.</summary>
public sealed class Texture
{
    public Texture(string name, string file, int width, int height)
    {
        Name = name;
        File = file;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>The image file the texture was read from.</summary>
    public string File { get; }

    public int Width { get; }
    public int Height { get; }

    public override string ToString() => Name;
}
