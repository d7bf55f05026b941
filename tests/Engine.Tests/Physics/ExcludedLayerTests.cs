/*
 * Checks that colliders are kept apart by three kinds of layer rule: a collider's own
 * ExcludeLayers mask, the table set through IgnoreLayerCollision, and the layer an object is on.
 * The trigger tests run a scene with a rule in force, change the rule, step again and read the
 * callbacks from a ContactLog journal. The solid-body test reads how far a crate has fallen
 * instead. StillBoneInZone builds the resting pair that two of the tests share.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class ExcludedLayerTests
{
    /// <summary>
    /// These are layer numbers, not masks: GameObject.Layer and IgnoreLayerCollision take them as
    /// they are, while ExcludeLayers and the ray masks need 1 &lt;&lt; 20 or 1 &lt;&lt; 21.
    /// </summary>
    private const int BoneLayer = 20, ZoneLayer = 21;

    [Theory]
    [InlineData("a moving sensor takes its pairs from the broad phase", true)]
    [InlineData("a still sensor asks the tree", false)]
    public void A_sensor_leaves_out_the_layers_it_excludes_and_sees_them_again_when_let_in(string _, bool moving)
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        var sensor = PhysicsScene.Ball("Sensor", new Vector3(0, 1, 0), 0.7f);
        var sphere = sensor.GetComponent<SphereCollider>()!;
        sphere.IsTrigger = true;
        sphere.ExcludeLayers = 1 << BoneLayer;
        // Only the moving row puts a body on the sensor; in the still row it stays a bare
        // collider.
        if (moving) PhysicsScene.Body(sensor, kinematic: true).UseGravity = false;
        ContactLog.On(sensor, journal);
        // Bone and zone lie 0.3 m to either side of the sensor's centre, well inside its 0.7 m
        // radius, so distance cannot explain a missing callback.
        var bone = PhysicsScene.Box("Bone", new Vector3(0.3f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        bone.Layer = BoneLayer;
        PhysicsScene.Body(bone, kinematic: true).UseGravity = false;
        ContactLog.On(bone, journal);
        var zone = PhysicsScene.Box("Zone", new Vector3(-0.3f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        zone.Layer = ZoneLayer;
        PhysicsScene.Body(zone, kinematic: true).UseGravity = false;

        for (int i = 0; i < 10; i++)
        {
            // 1 mm a step, 1 cm over the loop, keeps the sensor moving without changing what it
            // overlaps.
            if (moving) sensor.Transform.Position += new Vector3(0, 0, 0.001f);
            t.Host.Step();
        }

        // The zone's entry shows that the sensor works, so the bone's absence comes from the
        // exclusion. The next check looks for the name anywhere in an entry, which also covers
        // lines from the bone's own log.
        Assert.Contains("Sensor.Enter:Zone", journal);
        Assert.DoesNotContain(journal, e => e.Contains("Bone", StringComparison.Ordinal));

        sphere.ExcludeLayers = 0;
        t.Host.Step();

        Assert.Contains("Sensor.Enter:Bone", journal);
        Assert.Contains("Bone.Enter:Sensor", journal);
    }

    /// <summary>Two still bodies that the layer rules keep apart, let meet while neither moves: the broad phase
    /// holds no pair for them until it is asked again.</summary>
    [Theory]
    [InlineData("the bone moves to a layer that meets the zone's", "layer")]
    [InlineData("the layer table lets the two layers meet", "table")]
    [InlineData("the bone's own excluded layers let the zone in", "exclude")]
    public void A_still_pair_the_layer_rules_let_meet_is_found_at_the_next_step(string _, string change)
    {
        using var t = PhysicsScene.Create();
        const int OtherLayer = 22;
        var (bone, journal) = StillBoneInZone();
        if (change == "exclude")
        {
            // The helper has closed the table for this pair. It is opened again so that the bone's
            // mask alone keeps the two apart; otherwise clearing the mask later would change
            // nothing.
            Engine.Physics.IgnoreLayerCollision(BoneLayer, ZoneLayer, false);
            bone.GetComponent<BoxCollider>()!.ExcludeLayers = 1 << ZoneLayer;
        }

        t.Host.RunFrames(10);
        Assert.Empty(journal);

        if (change == "layer") bone.Layer = OtherLayer;
        else if (change == "table") Engine.Physics.IgnoreLayerCollision(BoneLayer, ZoneLayer, false);
        else bone.GetComponent<BoxCollider>()!.ExcludeLayers = 0;
        t.Host.Step();

        // Only the zone writes to the journal, so the step leaves exactly one line: an Enter with
        // no Stay beside it.
        Assert.Equal("Zone.Enter:Bone", Assert.Single(journal));
    }

    /// <summary>The pair rules and the ray masks read the layer the physics was last told of: a layer changed
    /// while the collider is in the world, or while it is out of it, counts at once either way.</summary>
    [Theory]
    [InlineData("changed in the world", false)]
    [InlineData("changed while the collider is disabled", true)]
    public void A_changed_layer_counts_at_once_for_the_pairs_and_the_ray_masks(string _, bool disabledMeanwhile)
    {
        using var t = PhysicsScene.Create();
        const int OtherLayer = 22;
        var (bone, journal) = StillBoneInZone();
        // The ray goes down through the zone to the bone's top at y = 1.1; its one-bit mask leaves
        // the zone's layer out. The hit is read only after a success, because && stops at a miss.
        bool RayFindsBone() => Engine.Physics.Raycast(new Vector3(0.2f, 3, 0), -Vector3.UnitY, out var hit, 10f, 1 << OtherLayer) && hit.Collider!.Name == "Bone";

        t.Host.RunFrames(10);
        Assert.Empty(journal);
        Assert.False(RayFindsBone());

        var box = bone.GetComponent<BoxCollider>()!;
        if (disabledMeanwhile) box.Enabled = false;
        // No step runs between switching off and on, so the new layer has to count as soon as the
        // collider is back.
        bone.Layer = OtherLayer;
        if (disabledMeanwhile) box.Enabled = true;

        // Asked before any step: rays see the new layer at once, while the pair is reported by the
        // step that follows.
        Assert.True(RayFindsBone());
        t.Host.Step();
        Assert.Equal("Zone.Enter:Bone", Assert.Single(journal));
        bone.Layer = BoneLayer;
        Assert.False(RayFindsBone());
        t.Host.Step();
        Assert.Equal("Zone.Exit:Bone", journal[^1]);
    }

    [Theory]
    [InlineData("the crate leaves out the floor's layer", true)]
    [InlineData("the floor leaves out the crate's layer", false)]
    public void A_solid_body_passes_through_a_layer_either_side_excludes(string _, bool crateExcludes)
    {
        using var t = PhysicsScene.Create();
        var floor = PhysicsScene.Floor();
        floor.Layer = ZoneLayer;
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Layer = BoneLayer;
        PhysicsScene.Body(crate);
        if (crateExcludes) crate.GetComponent<BoxCollider>()!.ExcludeLayers = 1 << ZoneLayer;
        else floor.GetComponent<BoxCollider>()!.ExcludeLayers = 1 << BoneLayer;

        t.Host.RunFrames(60);

        // The floor slab reaches from y = 0 down to -1, and a crate resting on it would have its
        // centre at 0.25. A centre below -1 has passed right through.
        Assert.True(crate.Transform.Position.Y < -1f, $"the crate fell through to {crate.Transform.Position.Y}");
    }

    /// <summary>A still bone inside a still trigger zone, on layers the table keeps apart; the zone's contacts are
    /// written to the journal.</summary>
    private static (GameObject Bone, List<string> Journal) StillBoneInZone()
    {
        // Closed before either collider exists, so no step can report the pair early. Passing
        // false as a third argument opens it again.
        Engine.Physics.IgnoreLayerCollision(BoneLayer, ZoneLayer);
        var journal = new List<string>();
        var zone = PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(1, 1, 1), trigger: true);
        zone.Layer = ZoneLayer;
        PhysicsScene.Body(zone, kinematic: true).UseGravity = false;
        ContactLog.On(zone, journal);
        var bone = PhysicsScene.Box("Bone", new Vector3(0.2f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f));
        bone.Layer = BoneLayer;
        PhysicsScene.Body(bone, kinematic: true).UseGravity = false;
        return (bone, journal);
    }
}
