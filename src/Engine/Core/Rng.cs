using System.Numerics;

namespace Engine;

/// <summary>
/// A seedable generator. Integer ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public sealed class Rng
{
#pragma warning disable RS0030 // the engine's own generator is the one allowed user of System.Random
    private Random _random;

    public Rng(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);
#pragma warning restore RS0030

    /// <summary>min inclusive, max exclusive; returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Both ends inclusive.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0,1); scaling by the next double above 1 makes max reachable.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>[0, 1], both inclusive.</summary>
    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The current engine's gameplay generator, and <see cref="Cosmetic"/> for effects that must
/// not disturb gameplay draws.</summary>
public static class Rand
{
    public static int Range(int min, int max) => GameEngine.Current.Random.Range(min, max);
    public static float Range(float min, float max) => GameEngine.Current.Random.Range(min, max);
    public static float Value => GameEngine.Current.Random.Value;
    public static Vector3 InsideUnitSphere => GameEngine.Current.Random.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => GameEngine.Current.Random.InsideUnitCircle;
    public static Rng Cosmetic => GameEngine.Current.CosmeticRandom;
}
