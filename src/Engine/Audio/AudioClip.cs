namespace Engine;

/// <summary>
/// A sound resource ("Sound/SFX/Shot"): its length and format, read from the file's header. The samples
/// themselves are decoded by the output that plays the file; logic only needs the length.
/// </summary>
public sealed class AudioClip
{
    /// <summary>File extensions the resource loader accepts, in lookup order.</summary>
    public static readonly string[] Extensions = { ".wav", ".ogg" };

    public AudioClip(string name, float length, int channels, int frequency, long samples, string? filePath = null)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        FilePath = filePath;
    }

    /// <summary>A clip of a given length with no file behind it (stand-ins and tests); it plays silently.</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 22050) =>
        new(name, seconds, 1, frequency, (long)MathF.Round(MathF.Max(0f, seconds) * frequency));

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel group) in the whole clip.</summary>
    public long Samples { get; }

    /// <summary>The file an output decodes; null for silent clips.</summary>
    public string? FilePath { get; }

    /// <summary>Reads the header of a WAV or OGG file. Throws <see cref="InvalidDataException"/> with the reason
    /// for files that are not a supported format.</summary>
    public static AudioClip FromFile(string file, string name) =>
        Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" => WavHeader.Read(file, name),
            ".ogg" => OggHeader.Read(file, name),
            var ext => throw new InvalidDataException($"'{name}': '{ext}' is not a sound format (WAV or OGG)"),
        };

    public override string ToString() => Name;
}
