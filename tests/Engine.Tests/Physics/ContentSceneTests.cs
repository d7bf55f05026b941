/*
 * Loads a room written as YAML through the resource and scene systems, then runs it to show that
 * authored colliders, bodies, a trigger and a joint behave as they do when built in code. The text
 * is saved under the test's data directory, that directory is added as a resource root, and the
 * scene is loaded by file name. The test then finds objects by the names in the text, so the two
 * must be changed together.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class ContentSceneTests
{
    /// <summary>
    /// The weight's joint anchor is local: (0, 1, 0) on an object at y = 3 gives y = 4, exactly
    /// where Anchor sits, so the joint starts unstretched. The capsule spans y 2.5 to 3.5 and the
    /// zone ends at 3, so they overlap from the start.
    /// </summary>
    private const string Room = """
        objects:
          - name: Floor
            position: [0, -0.5, 0]
            components:
              - type: BoxCollider
                size: [20, 1, 20]
          - name: Zone
            layer: Ignore Raycast
            position: [0, 1.5, 0]
            components:
              - type: BoxCollider
                size: [4, 3, 4]
                isTrigger: true
              - type: ContactLog
                Label: Zone
          - name: Anchor
            position: [0, 4, 0]
            components:
              - type: SphereCollider
                radius: 0.1
              - type: Rigidbody
                isKinematic: true
          - name: Weight
            position: [0, 3, 0]
            components:
              - type: CapsuleCollider
                radius: 0.2
                height: 1
              - type: Rigidbody
                mass: 4
                drag: 0.5
              - type: CharacterJoint
                connectedBody: { ref: Anchor }
                anchor: [0, 1, 0]
                axis: [0, 1, 0]
                swingLimit: 30
        """;

    [Fact]
    public void An_authored_room_loads_its_physics_and_runs()
    {
        using var t = PhysicsScene.Create();
        var dir = Path.Combine(t.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(dir, "Scene"));
        File.WriteAllText(Path.Combine(dir, "Scene", "PhysicsRoom.yaml"), Room);
        // The root must be added before LoadScene, which looks the room up by name.
        t.Engine.Resources.AddRoot(dir, first: true);
        var journal = new List<string>();
        t.Engine.Scenes.LoadScene("PhysicsRoom");
        // Attached before the first step, because the weight already overlaps the zone and its
        // enter event would otherwise be missed.
        GameObject.Find("Zone")!.GetComponent<ContactLog>()!.Journal = journal;
        var weight = GameObject.Find("Weight")!;
        var rb = weight.GetComponent<Rigidbody>()!;
        Assert.Equal((4f, 0.5f), (rb.Mass, rb.Drag));
        Assert.True(GameObject.Find("Zone")!.GetComponent<BoxCollider>()!.IsTrigger);

        t.Host.Step();
        // A sideways push, so that the weight swings and the joint's limit is put to use.
        rb.Velocity = new Vector3(3, 0, 0);
        t.Host.RunSeconds(3f);

        // Hanging from the anchor by its joint, inside the zone, swung no further than the limit allows.
        Assert.True(Vector3.Distance(weight.Transform.TransformPoint(new Vector3(0, 1, 0)), new Vector3(0, 4, 0)) < 0.03f);
        Assert.Contains("Zone.Enter:Weight", journal);
        // The authored limit is 30; the extra 4 leaves room for the solver to overshoot.
        Assert.True(weight.GetComponent<CharacterJoint>()!.SwingAngle < 34f);
        // At x = 1.5, y = 1 the ray crosses the zone's box but passes above the floor and clear of
        // the weight, so only the zone could be hit.
        Assert.False(Engine.Physics.Raycast(new Vector3(1.5f, 1, -5), Vector3.UnitZ, 10f)); // the zone is on Ignore Raycast
    }
}
