/*
 * Checks how animators mix poses and how body parts attach to a skeleton. The blend tree tests
 * give each child clip one constant yaw on a bone called Arm, so the yaw read back shows the
 * weights directly. Evaluate builds a one-state controller for a single reading, while the
 * re-entry test keeps one animator alive through many cross-fades. The last two tests cover blend
 * shape weights on a mesh and the stitching of a clothing part onto a body.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class BlendAndPartsTests
{
    /// <summary>
    /// A one-second looping clip with a single key, written as time and then three angles, so the
    /// pose is the same at any moment. The invariant culture matters: a decimal comma would split
    /// the yaw into two list items.
    /// </summary>
    private static string Clip(float yaw) =>
        "{ length: 1, loop: true, bones: [{ bone: Arm, rotation: [[0, 0, " + yaw.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", 0]] }] }";

    /// <summary>
    /// The children are listed out of threshold order on purpose of the check: neighbours must be
    /// found by threshold, not by position in the list. At X = 1.5 the blend lies halfway between
    /// 60 (threshold 1) and 90 (threshold 2), which is 75. Values outside the range, -1 and 3, hold
    /// the end children at 0 and 90.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 30f)]
    [InlineData(1.5f, 0f, 75f)]
    [InlineData(3f, 0f, 90f)]
    public void One_dimensional_tree_blends_neighbouring_children(float x, float y, float yaw) =>
        Assert.InRange(Evaluate("Simple1D", x, y, $$"""
            - { clip: {{Clip(60)}}, threshold: 1 }
            - { clip: {{Clip(0)}}, threshold: 0 }
            - { clip: {{Clip(90)}}, threshold: 2 }
            """), yaw - 1f, yaw + 1f);

    /// <summary>
    /// At (0.5, 0) the first two children share the weight, 0.5 × 0 + 0.5 × 90 = 45, and the child
    /// at (0, 1) must add nothing; any share for it would pull the yaw below 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, -90f)]
    [InlineData(0.5f, 0f, 45f)]
    public void Two_dimensional_tree_plays_each_child_alone_at_its_point(float x, float y, float yaw) =>
        Assert.InRange(Evaluate("FreeformCartesian2D", x, y, $$"""
            - { clip: {{Clip(0)}}, position: [0, 0] }
            - { clip: {{Clip(90)}}, position: [1, 0] }
            - { clip: {{Clip(-90)}}, position: [0, 1] }
            """), yaw - 1f, yaw + 1f);

    [Fact]
    public void Trees_entered_again_and_again_blend_as_on_their_first_entry()
    {
        // Blend weights of a state left behind are handed to the next tree entered; trees of two and of
        // three children take turns, cross-fading, and each settles on its own blend every time.
        using var host = AnimKit.Host();
        var a = AnimKit.Animated($$"""
            parameters: [{ name: X, type: Float }, { name: go, type: Bool }]
            layers:
              - states:
                  - name: Two
                    blendTree:
                      type: Simple1D
                      parameter: X
                      children:
                        - { clip: {{Clip(0)}}, threshold: 0 }
                        - { clip: {{Clip(90)}}, threshold: 1 }
                    transitions: [{ to: Three, duration: 0.2, conditions: [{ parameter: go, mode: If }] }]
                  - name: Three
                    blendTree:
                      type: Simple1D
                      parameter: X
                      children:
                        - { clip: {{Clip(-90)}}, threshold: 0 }
                        - { clip: {{Clip(-30)}}, threshold: 1 }
                        - { clip: {{Clip(0)}}, threshold: 2 }
                    transitions: [{ to: Two, duration: 0.2, conditions: [{ parameter: go, mode: IfNot }] }]
            """);
        var arm = AnimKit.Bone(a.Transform, "Arm", Vector3.Zero);
        // With X at 0.5, Two settles on (0 + 90) / 2 = 45 and Three on (-90 - 30) / 2 = -60.
        // Three's last child, at threshold 2, must stay without weight.
        a.SetFloat("X", 0.5f);
        host.RunFrames(2);
        for (int round = 0; round < 4; round++)
        {
            Assert.InRange(AnimKit.Yaw(arm.LocalRotation), 44f, 46f);
            a.SetBool("go", true);
            // Two frames of 0.1 s fall within the cross-fade, so the yaw has left 45 but not yet
            // arrived at -60. The three frames that follow finish the fade.
            host.RunFrames(2);
            Assert.InRange(AnimKit.Yaw(arm.LocalRotation), -59f, 44f);
            host.RunFrames(3);
            Assert.InRange(AnimKit.Yaw(arm.LocalRotation), -61f, -59f);
            a.SetBool("go", false);
            host.RunFrames(2);
            Assert.InRange(AnimKit.Yaw(arm.LocalRotation), -59f, 44f);
            host.RunFrames(3);
        }
        // The loop checks Two only at the start of a round, so the return made in the last round
        // is checked here.
        Assert.InRange(AnimKit.Yaw(arm.LocalRotation), 44f, 46f);
    }

    /// <summary>
    /// Returns the yaw of the Arm bone after one frame of a tree with the given type, children and
    /// parameters. The parameters are set before that frame runs.
    /// </summary>
    private static float Evaluate(string type, float x, float y, string children)
    {
        using var host = AnimKit.Host();
        // Text inserted into a raw string is not indented again, so each child line needs its own
        // spaces to sit below the "children:" key in the YAML.
        var indented = string.Join("\n", children.Split('\n').Select(l => "              " + l));
        var a = AnimKit.Animated($$"""
            parameters: [{ name: X, type: Float }, { name: Y, type: Float }]
            layers:
              - states:
                  - name: Move
                    blendTree:
                      type: {{type}}
                      parameter: X
                      parameterY: Y
                      children:
            {{indented}}
            """);
        var arm = AnimKit.Bone(a.Transform, "Arm", Vector3.Zero);
        a.SetFloat("X", x);
        a.SetFloat("Y", y);
        host.RunFrames(1);
        return AnimKit.Yaw(arm.LocalRotation);
    }

    [Fact]
    public void Blend_shape_weights_are_clamped_and_move_vertices()
    {
        using var host = AnimKit.Host();
        var r = new GameObject("Head").AddComponent<SkinnedMeshRenderer>();
        // The triangle only has to be valid by index; the test looks at the two vertices.
        r.SharedMesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX }, Triangles = new[] { 0, 1, 0 } };
        r.BlendShapes.Add(new BlendShape { Name = "Rot" });
        r.BlendShapes.Add(new BlendShape { Name = "Blink", Deltas = new[] { new Vector3(0, 1, 0), Vector3.Zero } });
        Assert.Equal(2, r.BlendShapeCount);
        Assert.Equal(1, r.GetBlendShapeIndex("Blink"));
        Assert.Equal(-1, r.GetBlendShapeIndex("Smile"));
        // Weights run from 0 to 100, so 150 is stored as 100.
        r.SetBlendShapeWeight(1, 150f);
        Assert.Equal(100f, r.GetBlendShapeWeight(1));
        r.SetBlendShapeWeight(1, 50f);
        // Index 5 is past the two shapes; the call must neither throw nor disturb the result
        // below.
        r.SetBlendShapeWeight(5, 10f);
        host.RunFrames(1);
        // A weight of 50 applies half of the (0, 1, 0) delta. The result appears in Mesh, while
        // SharedMesh keeps its own vertices.
        Assert.Equal(new Vector3(0, 0.5f, 0), r.Mesh!.Vertices[0]);
        Assert.Equal(Vector3.Zero, r.SharedMesh.Vertices[0]);
    }

    [Fact]
    public void Stitching_moves_a_parts_pieces_onto_the_matching_bones()
    {
        using var host = AnimKit.Host();
        var body = new GameObject("Body");
        var bones = AnimKit.Humanoid(body.Transform);

        // The part's skeleton carries the prefix "Male_BIP" and the body's "Skel_BIP", so bones
        // have to be matched by what follows the prefix.
        var part = new GameObject("Pants");
        var pRoot = AnimKit.Bone(part.Transform, "Male_BIP", Vector3.Zero);
        var pPelvis = AnimKit.Bone(pRoot, "Male_BIP Pelvis", Vector3.Zero);
        var pThigh = AnimKit.Bone(pPelvis, "Male_BIP L Thigh", Vector3.Zero);
        var pTail = AnimKit.Bone(pThigh, "Male_BIP L Tail", Vector3.Zero); // no such bone on the body: travels along
        var leg = AnimKit.Bone(pThigh, "Pants L Leg", new Vector3(0, -0.2f, 0));
        var belt = AnimKit.Bone(pPelvis, "Belt", Vector3.Zero);
        var skin = leg.GameObject.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = new[] { pPelvis, pThigh };
        skin.RootBone = pPelvis;

        var moved = SkeletonStitcher.Stitch(part.Transform, bones["BIP"]);

        // The three moved pieces are the leg, the tail and the belt. The bones that have a match
        // on the body are not counted.
        Assert.Equal(3, moved.Count);
        Assert.Same(bones["L Thigh"], leg.Parent);
        Assert.Same(bones["L Thigh"], pTail.Parent);
        Assert.Same(bones["Pelvis"], belt.Parent);
        // The local offset survives the new parent, so the leg hangs from the body's thigh as it
        // hung from the part's.
        Assert.Equal(new Vector3(0, -0.2f, 0), leg.LocalPosition);
        // The skin must follow the body's bones too; otherwise its mesh would stay with the part's
        // old skeleton.
        Assert.Same(bones["Pelvis"], skin.RootBone);
        Assert.Same(bones["L Thigh"], skin.Bones[1]);
    }
}
