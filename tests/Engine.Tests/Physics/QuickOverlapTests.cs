/*
 * Compares ColliderShape.QuickOverlap with NarrowPhase.Overlap on thousands of random placements
 * for six pairings of box, sphere and capsule. Make builds a shape with its own offset and turn,
 * RandomTurn supplies the rotations, and the test adds a position and orientation for each side. A
 * null from the quick test means it gives no answer, and such cases are not compared.
 */
using System.Numerics;
using Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>The quick overlap answers for trigger pairs must agree with Jitter2's own support-map test
/// wherever they give one.</summary>
public class QuickOverlapTests
{
    private static ColliderShape Make(int kind, Random rng)
    {
        ColliderShape shape = kind switch
        {
            0 => new ColliderShape(null!, new BoxShape(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle())),
            1 => new ColliderShape(null!, new SphereShape(0.05f + rng.NextSingle() * 0.6f)),
            _ => new ColliderShape(null!, new CapsuleShape(0.05f + rng.NextSingle() * 0.4f, rng.NextSingle() * 1.2f)),
        };
        // The shape sits off its body's origin by up to 0.5 m on each axis, so the body's
        // orientation moves the shape as well as turning it.
        shape.Translation = new JVector(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
        shape.Transformation = JMatrix.CreateFromQuaternion(RandomTurn(rng));
        return shape;
    }

    private static JQuaternion RandomTurn(Random rng)
    {
        var q = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
        return new JQuaternion(q.X, q.Y, q.Z, q.W);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 0)]
    public void Quick_answers_agree_with_the_support_map_test(int kindA, int kindB)
    {
        // A seed for each pairing, such as 12 for sphere and capsule, keeps a reported case number
        // repeatable.
        var rng = new Random(kindA * 10 + kindB);
        int answered = 0, overlapping = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = Make(kindA, rng);
            var b = Make(kindB, rng);
            // Both positions fall in a cube 2 m wide, close enough for shapes of this size to give
            // overlaps and gaps.
            var posA = new JVector(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            var posB = new JVector(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            var oriA = RandomTurn(rng);
            var oriB = RandomTurn(rng);
            bool? quick = a.QuickOverlap(b, posA, oriA, posB, oriB);
            // An explicit in argument needs a variable of the exact parameter type, hence the two
            // base-typed locals. The argument order differs too: orientations come before
            // positions here.
            RigidBodyShape sa = a, sb = b;
            bool exact = NarrowPhase.Overlap(in sa, in sb, in oriA, in oriB, in posA, in posB);
            // Counted before the null check, so this includes overlaps that the quick test left
            // open.
            if (exact) overlapping++;
            if (quick is null) continue;
            answered++;
            Assert.True(quick == exact, $"case {i}: quick {quick}, support map {exact}");
        }
        // The table is worth something only if both answers come up.
        Assert.True(overlapping > 100, $"{overlapping} overlapping");
        Assert.True(answered > 1000, $"{answered} answered");
    }
}
