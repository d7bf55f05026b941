using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The physics bench floor as plain data, so the engine scene and the raw Jitter2 world are built from
/// the same list: a 60 × 60 m floor, 300 turned static boxes, 60 dynamic bodies (boxes, spheres,
/// capsules of 5 kg), 30 kinematic capsules walking in circles and 40 static trigger zones.
/// </summary>
public sealed class PhysicsFloor
{
    public enum Kind
    {
        Static,
        Dynamic,
        Kinematic,
        Trigger,
    }

    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>Box: full size; sphere: X is the radius; capsule: X radius, Y total height (along Y).</summary>
    public readonly record struct Item(Kind Kind, Shape Shape, Vector3 Size, Vector3 Position, float Yaw);

    /// <summary>Metres and radians per second of the walkers' circles.</summary>
    public const float WalkRadius = 3f;

    public const float WalkSpeed = 0.8f;

    public List<Item> Items { get; } = new();

    /// <summary>Starting phase of each kinematic item, in the order of <see cref="Items"/>.</summary>
    public List<float> Phases { get; } = new();

    public static PhysicsFloor Create(int seed)
    {
        var rng = new Rng(seed);
        var f = new PhysicsFloor();
        f.Items.Add(new Item(Kind.Static, Shape.Box, new Vector3(60, 1, 60), new Vector3(0, -0.5f, 0), 0f));
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(rng.Range(-29f, 29f), 0.5f, rng.Range(-29f, 29f));
            float yaw = rng.Range(0f, 6.28f);
            var size = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2.5f), rng.Range(0.5f, 2f));
            f.Items.Add(new Item(Kind.Static, Shape.Box, size, at, yaw));
        }
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(rng.Range(-25f, 25f), rng.Range(3f, 8f), rng.Range(-25f, 25f));
            var item = (i % 3) switch
            {
                0 => new Item(Kind.Dynamic, Shape.Box, new Vector3(0.6f), at, 0f),
                1 => new Item(Kind.Dynamic, Shape.Sphere, new Vector3(0.3f), at, 0f),
                _ => new Item(Kind.Dynamic, Shape.Capsule, new Vector3(0.25f, 1f, 0f), at, 0f),
            };
            f.Items.Add(item);
        }
        for (int i = 0; i < 30; i++)
        {
            var centre = new Vector3(rng.Range(-24f, 24f), 0.9f, rng.Range(-24f, 24f));
            f.Items.Add(new Item(Kind.Kinematic, Shape.Capsule, new Vector3(0.3f, 1.8f, 0f), centre, 0f));
            f.Phases.Add(rng.Range(0f, 6.28f));
        }
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(rng.Range(-26f, 26f), 1f, rng.Range(-26f, 26f));
            f.Items.Add(new Item(Kind.Trigger, Shape.Box, new Vector3(3, 2, 3), at, 0f));
        }
        return f;
    }

    /// <summary>Where a walker circling <paramref name="centre"/> stands after <paramref name="step"/> fixed steps.</summary>
    public static Vector3 WalkerAt(Vector3 centre, float phase, int step, float dt)
    {
        float a = phase + step * dt * WalkSpeed;
        return centre + new Vector3(MathF.Cos(a) * WalkRadius, 0, MathF.Sin(a) * WalkRadius);
    }
}
