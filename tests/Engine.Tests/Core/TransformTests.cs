using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>The physics step reads every body's world pose in one walk: it must be the very floats the
    /// two properties give, or a kinematic bone would land a rounding away from where the game put it.
    /// Depths around the walk's own limit of parents, scaled and turned at every level.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(40)]
    public void The_world_pose_in_one_walk_is_bit_for_bit_the_position_and_rotation(int parents)
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            var rng = new Random(parents + 11);
            float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
            Transform? parent = null;
            var all = new List<Transform>();
            for (int i = 0; i <= parents; i++)
            {
                var go = new GameObject("T" + i);
                if (parent is not null) go.Transform.SetParent(parent, false);
                go.Transform.LocalPosition = new Vector3(R(-3f, 3f), R(-3f, 3f), R(-3f, 3f));
                go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(-3f, 3f), R(-1.5f, 1.5f), R(-3f, 3f));
                go.Transform.LocalScale = new Vector3(R(0.5f, 1.5f), R(0.5f, 1.5f), R(0.5f, 1.5f));
                all.Add(go.Transform);
                parent = go.Transform;
            }
            foreach (var tr in all)
            {
                tr.GetWorldPose(out var position, out var rotation);
                Assert.Equal(tr.Position, position);
                Assert.Equal(tr.Rotation, rotation);
            }
        });
    }
}
