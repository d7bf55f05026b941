namespace SoundGen;

/// <summary>A seeded xorshift generator, so every run writes the same bytes.</summary>
public sealed class Noise
{
    private ulong _state;

    public Noise(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A seed from a clip name (FNV-1a, stable across runs, unlike string.GetHashCode).</summary>
    public static Noise For(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return new Noise(h);
    }

    public ulong NextBits()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public float White() => (float)(Next() * 2.0 - 1.0);

    public double Range(double min, double max) => min + (max - min) * Next();
}
