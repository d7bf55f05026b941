/*
 * Checks skinned meshes from file to deformed vertices: the mesh format and its handling of
 * damaged data, the binding of a renderer to a skeleton, the bone matrices, and the materials of
 * each renderer. Most tests use the small TwoBoneMesh on a skeleton built by hand, where each
 * expected position can be worked out on paper; the last ones load real character parts. A
 * renderer binds to its bones while frames run, so a test builds the skeleton, runs at least one
 * frame and only then calls SkinInto, which fills the caller's arrays with world positions and
 * normals.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// TwoBoneMesh weights its first vertex to Pelvis, its second half to each bone and its third to
/// Arm. The bind poses undo a pelvis at (0, 1, 0) and an arm at (1, 1, 0), so the tests must place
/// their bones there for the rest pose to match the mesh. Mesh bones have short names: "Arm" binds
/// to the transform "Test_BIP Arm".
/// </summary>
public class SkinningTests
{
    /// <summary>Two vertices: one on the root bone, one on the arm bone 1 m to the right of it.</summary>
    private static Mesh TwoBoneMesh() => new()
    {
        Name = "TwoBone",
        Vertices = new[] { new Vector3(0, 1, 0), new Vector3(1, 0.5f, 0), new Vector3(1, 0, 0) },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitX },
        Uv = new Vector2[3],
        Triangles = new[] { 0, 1, 2, 0, 2, 1 },
        SubMeshes = new[] { new SubMesh("Body", 0, 3), new SubMesh("Shirt", 3, 3) },
        BoneNames = new[] { "Pelvis", "Arm" },
        BindPoses = new[] { Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(-1, -1, 0) },
        BoneWeights = new[]
        {
            new BoneWeight { Bone0 = 0, Weight0 = 1 },
            new BoneWeight { Bone0 = 0, Bone1 = 1, Weight0 = 0.5f, Weight1 = 0.5f },
            new BoneWeight { Bone0 = 1, Weight0 = 1 },
        },
        BlendShapes = new[] { new BlendShape { Name = "Up", Deltas = new[] { new Vector3(0, 0.1f, 0), Vector3.Zero, Vector3.Zero } } },
    };

    [Fact]
    public void Mesh_file_round_trip_keeps_every_part()
    {
        var mesh = TwoBoneMesh();
        using var stream = new MemoryStream();
        MeshFile.Write(mesh, stream);
        // Writing leaves the stream at its end, so it has to be wound back before the read.
        stream.Position = 0;
        var back = MeshFile.Read(stream, "back");
        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Triangles, back.Triangles);
        Assert.Equal(mesh.SubMeshes, back.SubMeshes);
        // xUnit compares arrays element by element, so these checks hold the contents and the
        // order, not the references.
        Assert.Equal(mesh.BoneNames, back.BoneNames);
        Assert.Equal(mesh.BindPoses, back.BindPoses);
        Assert.Equal(0.5f, back.BoneWeights[1].Weight1);
        Assert.Equal("Up", back.BlendShapes[0].Name);
        Assert.Equal(mesh.BlendShapes[0].Deltas, back.BlendShapes[0].Deltas);
    }

    /// <summary>
    /// Each entry pairs a label with a function that returns damaged bytes and leaves its input
    /// alone. The last one overwrites four bytes at offset 8 + 2 + 7 = 17, just past the mesh's
    /// name, with -5; the offset follows the name's length, so it has to change when TwoBoneMesh is
    /// renamed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "ends early", b => b[..(b.Length / 2)] },
        { "bad header", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } },
        { "out of range", b => { var c = (byte[])b.Clone(); BitConverter.TryWriteBytes(c.AsSpan(8 + 2 + "TwoBone".Length), -5); return c; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_mesh_file_is_a_logged_missing_resource(string what, Func<byte[], byte[]> damage)
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Characters", "Mesh");
        Directory.CreateDirectory(dir);
        using var stream = new MemoryStream();
        MeshFile.Write(TwoBoneMesh(), stream);
        File.WriteAllBytes(Path.Combine(dir, "Broken.mesh"), damage(stream.ToArray()));
        // Put first so that the folder with the damaged file is searched ahead of the other roots.
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);

        // Damage of each kind has to end as null plus a log entry with the resource path; an
        // exception from the reader would fail the test here.
        Assert.Null(t.Engine.Resources.Load<Mesh>("Characters/Mesh/Broken"));
        Assert.True(t.Engine.Log.Contains("Characters/Mesh/Broken"), what);
    }

    [Fact]
    public void A_bone_rotation_deforms_the_skin_with_blend_shapes_applied_first()
    {
        using var host = AnimKit.Host();
        var avatar = new GameObject("Avatar");
        // Moved off the origin so that a result left in mesh or avatar space would be 5 m out.
        avatar.Transform.Position = new Vector3(5, 0, 0);
        var root = AnimKit.Bone(avatar.Transform, "Test_BIP", new Vector3(0, 1, 0));
        var pelvis = AnimKit.Bone(root, "Test_BIP Pelvis", Vector3.Zero);
        var arm = AnimKit.Bone(pelvis, "Test_BIP Arm", new Vector3(1, 0, 0));
        var skin = AnimKit.Bone(avatar.Transform, "Skin", Vector3.Zero).GameObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = TwoBoneMesh();
        // Weights run to 100, so this applies the full 0.1 m offset. The shape lifts only the
        // first vertex, hence 1.1 in the check below.
        skin.SetBlendShapeWeight(skin.GetBlendShapeIndex("Up"), 100f);
        host.RunFrames(1);

        Assert.True(skin.IsSkinned);
        // Index 1 is Arm in the mesh's BoneNames; the renderer's bones must keep that order,
        // because the vertex weights refer to bones by index.
        Assert.Same(arm, skin.Bones[1]);
        var pos = new Vector3[3];
        var nrm = new Vector3[3];
        skin.SkinInto(pos, nrm);
        AssertNear(new Vector3(5, 1.1f, 0), pos[0]);
        AssertNear(new Vector3(6, 0, 0), pos[2]);

        // Arm turned 90 degrees about Z: its vertex 1 m below the joint swings out to the right.
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // PoseVersion rises when the pose changes and stays put otherwise, so a reader can compare
        // it with the last value seen to know whether to deform again.
        int before = skin.PoseVersion;
        host.RunFrames(1);
        Assert.True(skin.PoseVersion > before);
        int posed = skin.PoseVersion;
        host.RunFrames(1);
        Assert.Equal(posed, skin.PoseVersion); // nothing moved: nothing to deform again
        skin.SkinInto(pos, nrm);
        // The arm joint is at (6, 1, 0) in the world. The vertex lies at (0, -1, 0) from it, and a
        // quarter turn about Z makes that (1, 0, 0), giving (7, 1, 0). The normal turns with it,
        // from +X to +Y.
        AssertNear(new Vector3(7, 1, 0), pos[2]);
        AssertNear(new Vector3(0, 1, 0), nrm[2]);
        // Half on each bone: halfway between where each bone alone would put it.
        AssertNear((new Vector3(6, 0.5f, 0) + new Vector3(6.5f, 1, 0)) * 0.5f, pos[1]);
    }

    /// <summary>Turns its bone in LateUpdate, as a late script or IK would after the animator.</summary>
    private sealed class LateTurn : Component
    {
        /// <summary>
        /// Null until the test assigns it, which happens after the component has been added.
        /// </summary>
        public Transform? Bone;
        public float Degrees;

        protected override void LateUpdate()
        {
            // Sets the rotation outright instead of adding to it, so running several frames at the
            // same angle leaves the pose unchanged.
            if (Bone != null) Bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Degrees * MathF.PI / 180f);
        }
    }

    /// <summary>The matrices are worked out when read: read late, read often or not read at all for a while,
    /// they are the pose after LateUpdate of the last frame, and each change of pose is counted once.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(5, 1)]
    [InlineData(5, 3)]
    public void Bone_matrices_read_late_or_often_follow_the_last_frame_and_count_each_change_once(int framesBetween, int reads)
    {
        using var host = AnimKit.Host();
        var avatar = new GameObject("Avatar");
        var root = AnimKit.Bone(avatar.Transform, "Test_BIP", new Vector3(0, 1, 0));
        var pelvis = AnimKit.Bone(root, "Test_BIP Pelvis", Vector3.Zero);
        var arm = AnimKit.Bone(pelvis, "Test_BIP Arm", new Vector3(1, 0, 0));
        var skin = AnimKit.Bone(avatar.Transform, "Skin", Vector3.Zero).GameObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = TwoBoneMesh();
        var turn = avatar.AddComponent<LateTurn>();
        turn.Bone = arm;
        host.RunFrames(1);
        Assert.True(skin.IsSkinned);
        var bind = skin.SharedMesh.BindPoses;

        // 60 comes twice on purpose of the count: the second time nothing moves, so the version
        // must not rise.
        foreach (float degrees in new[] { 30f, 60f, 60f, 90f })
        {
            int before = skin.PoseVersion;
            // Has to be worked out before the next line overwrites the old angle.
            bool changes = turn.Degrees != degrees;
            turn.Degrees = degrees;
            host.RunFrames(framesBetween);
            for (int r = 0; r < reads; r++)
            {
                var m = skin.BoneMatrices;
                Assert.Equal(2, m.Length);
                // Vectors are rows in System.Numerics, so the bind pose stands on the left: mesh
                // space to bone space first, then bone space to world.
                var expected = bind[1] * arm.LocalToWorldMatrix;
                AssertNear(new Vector3(expected.M41, expected.M42, expected.M43), new Vector3(m[1].M41, m[1].M42, m[1].M43));
                AssertNear(new Vector3(expected.M11, expected.M12, expected.M13), new Vector3(m[1].M11, m[1].M12, m[1].M13));
                // One change counts once, whether one frame or five went by and however often the
                // matrices were read.
                Assert.Equal(changes ? before + 1 : before, skin.PoseVersion);
            }
        }
        // Deformed from the same matrices: the arm's vertex 1 m below the joint, turned 90 degrees.
        var pos = new Vector3[3];
        var nrm = new Vector3[3];
        skin.SkinInto(pos, nrm);
        // The avatar stands at the origin here, so the joint is at (1, 1, 0) and the vertex swings
        // out to (2, 1, 0).
        AssertNear(new Vector3(2, 1, 0), pos[2]);
    }

    [Fact]
    public void A_renderer_is_rigid_without_a_skeleton_and_binds_to_one_added_beside_it_later()
    {
        using var host = AnimKit.Host();
        var avatar = new GameObject("Avatar");
        avatar.Transform.Position = new Vector3(0, 0, 3);
        var skin = AnimKit.Bone(avatar.Transform, "Head", Vector3.Zero).GameObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = TwoBoneMesh();
        host.RunFrames(2);
        Assert.False(skin.IsSkinned);
        var pos = new Vector3[3];
        var nrm = new Vector3[3];
        skin.SkinInto(pos, nrm);
        // With no bones to follow, the mesh moves with its own transform: the vertex at (1, 0, 0)
        // is only shifted by the avatar's 3 m on Z.
        AssertNear(new Vector3(1, 0, 3), pos[2]);

        var root = AnimKit.Bone(avatar.Transform, "Test_BIP", new Vector3(0, 1, 0));
        var pelvis = AnimKit.Bone(root, "Test_BIP Pelvis", Vector3.Zero);
        AnimKit.Bone(pelvis, "Test_BIP Arm", new Vector3(1, 0, 0)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Many frames instead of one: the renderer only has to have found the new skeleton by the
        // end of them, not on the very next frame.
        host.RunFrames(61);
        Assert.True(skin.IsSkinned);
        skin.SkinInto(pos, nrm);
        // The arm was turned before binding, so the vertex must go straight to its posed place:
        // joint (1, 1, 3) plus (1, 0, 0).
        AssertNear(new Vector3(2, 1, 3), pos[2]);
    }

    [Fact]
    public void A_worn_part_stitched_onto_a_skeleton_binds_by_name_and_follows_its_arm()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var avatar = new GameObject("Avatar");
        var skeleton = EngineObject.Instantiate(t.Engine.Resources.Load<GameObject>("Characters/Skeleton/Male_BIP")!, avatar.Transform);
        skeleton.Name = "Male_BIP";
        var part = EngineObject.Instantiate(t.Engine.Resources.Load<GameObject>("Characters/Parts/Male/CharacterParts/Shirt/Shirt01")!);
        var moved = SkeletonStitcher.Stitch(part.Transform, skeleton.Transform);
        // Must come after the stitching, which has moved the shirt out of the part; destroyed
        // earlier, the shirt would go with it.
        EngineObject.Destroy(part);
        var shirt = Assert.Single(moved).GetComponent<SkinnedMeshRenderer>()!;
        t.Host.RunFrames(1);

        Assert.True(shirt.IsSkinned);
        Assert.All(shirt.Bones, b => Assert.True(b.IsChildOf(skeleton.Transform)));
        Assert.Equal("BodyFat", shirt.GetBlendShapeName(shirt.GetBlendShapeIndex("BodyFat")));
        var mesh = shirt.SharedMesh!;
        var rest = new Vector3[mesh.Vertices.Length];
        var nrm = new Vector3[rest.Length];
        shirt.SkinInto(rest, nrm);
        // In the rest pose each bone matrix cancels its bind pose and the avatar is at the origin,
        // so the skin must match the mesh as stored, to within 1 mm.
        for (int i = 0; i < rest.Length; i++) AssertNear(mesh.Vertices[i], rest[i], 1e-3f);

        // Raising the right upper arm moves the right sleeve's cuff, not the chest.
        var upperArm = skeleton.Transform.FindDeep("Male_BIP R UpperArm")!;
        upperArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        t.Host.RunFrames(1);
        var posed = new Vector3[rest.Length];
        shirt.SkinInto(posed, nrm);
        // The vertices are picked by place and not by index, so the checks do not depend on the
        // vertex order of the mesh asset.
        int cuff = Nearest(mesh.Vertices, new Vector3(0.25f, 1.29f, 0));
        int chest = Nearest(mesh.Vertices, new Vector3(0, 1.28f, 0.13f));
        Assert.True(Vector3.Distance(rest[cuff], posed[cuff]) > 0.1f);
        AssertNear(rest[chest], posed[chest], 1e-3f);
    }

    [Fact]
    public void Materials_are_per_renderer_copies_named_by_slot()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var template = t.Engine.Resources.Load<GameObject>("Characters/Parts/Male/CharacterParts/Shirt/Shirt01")!;
        // Two copies of one template: if they shared materials, the changes made to a below would
        // show up in b.
        var a = EngineObject.Instantiate(template).GetComponentInChildren<SkinnedMeshRenderer>()!;
        var b = EngineObject.Instantiate(template).GetComponentInChildren<SkinnedMeshRenderer>()!;

        Assert.Equal(new[] { "Shirt", "SECONDShirt" }, a.Materials.Select(m => m.Name).Take(2));
        Assert.Equal("Characters/Parts/Textures/Clothes/Cloth02", a.GetMaterial("Shirt")!.Texture);
        a.GetMaterial("Shirt")!.Color = new Color(1, 0, 0);
        a.GetMaterial("Shirt")!.Texture = "Characters/Parts/Textures/Clothes/Cloth01";
        Assert.Equal(Color.White, b.GetMaterial("Shirt")!.Color);
        Assert.Equal("Characters/Parts/Textures/Clothes/Cloth02", b.GetMaterial("Shirt")!.Texture);
        // An unknown slot name gives null, so callers have to check before they use the result.
        Assert.Null(a.GetMaterial("Hat"));
    }

    /// <summary>
    /// Expects at least one vertex, as an empty array would still give index 0. Squared distances
    /// keep the same order as real ones, and the strict comparison keeps the first of equally near
    /// vertices.
    /// </summary>
    private static int Nearest(Vector3[] v, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < v.Length; i++)
            if (Vector3.DistanceSquared(v[i], p) < Vector3.DistanceSquared(v[best], p)) best = i;
        return best;
    }

    /// <summary>
    /// A NaN in the result makes the comparison false, so it fails the check instead of slipping
    /// through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
