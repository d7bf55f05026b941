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

    /// <summary>The animator writes each bone's pose in one call: it must leave the very floats the two
    /// properties would, count one change for a new pose, and none for a pose bit for bit the same as it
    /// stands (a zero of the other sign is a new pose).</summary>
    [Theory]
    [InlineData("same pose", false)]
    [InlineData("new position", true)]
    [InlineData("new rotation", true)]
    [InlineData("zero of the other sign", true)]
    public void A_bone_pose_written_at_once_lands_as_the_properties_would_and_counts_only_a_change(string change, bool counts)
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            var bone = new GameObject("Bone").Transform;
            // Not of unit length: the pose stored is the normalized one, and the same raw rotation again is no change.
            var rotation = new Quaternion(0.1f, 0.7f, -0.2f, 0.6f);
            bone.LocalPosition = new Vector3(0f, 1.25f, -0.5f);
            bone.LocalRotation = rotation;
            var position = bone.LocalPosition;
            var written = change switch
            {
                "new position" => (position + new Vector3(0.01f, 0, 0), rotation),
                "new rotation" => (position, Quaternion.Normalize(rotation * Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0))),
                "zero of the other sign" => (new Vector3(-0f, position.Y, position.Z), rotation),
                _ => (position, rotation),
            };
            var byProperties = new GameObject("Twin").Transform;
            byProperties.LocalPosition = written.Item1;
            byProperties.LocalRotation = written.Item2;
            int version = bone.Version;

            bone.SetLocalPose(written.Item1, written.Item2);

            Assert.Equal(counts ? version + 1 : version, bone.Version);
            Assert.Equal(BitConverter.SingleToInt32Bits(byProperties.LocalPosition.X), BitConverter.SingleToInt32Bits(bone.LocalPosition.X));
            Assert.Equal(byProperties.LocalPosition, bone.LocalPosition);
            Assert.Equal(byProperties.LocalRotation, bone.LocalRotation);
        });
    }
}
