/*
 * Checks which enter, stay and exit events colliders report around trigger volumes. A typical test
 * builds boxes or balls with PhysicsScene, has ContactLog write events to a shared journal as
 * "listener.event:other", moves or changes something, advances the host in steps or frames, and
 * compares the journal's text. The log must be attached before the steps whose events matter, and
 * clearing the journal midway separates setup events from those under test. The last test uses its
 * own StartProbe instead, and makes its object inside a fixed step through FixedSpawner or
 * SpawnerSystem.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Compares whole entries, so listener, event and other object must match together; an absent
    /// entry gives 0.
    /// </summary>
    private static int Count(List<string> journal, string entry) => journal.Count(e => e == entry);

    /// <summary>
    /// The collider sits on the child Part and the body on its parent Mover, so one overlap must
    /// reach three listeners: Zone, Part and Mover. Zone names the collider's object, Part, and not
    /// the body's.
    /// </summary>
    [Fact]
    public void Static_trigger_reports_a_kinematic_mover_to_both_objects_and_the_body_of_a_child_collider()
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        ContactLog.On(zone, journal);
        var mover = new GameObject("Mover");
        mover.Transform.Position = new Vector3(-5, 0, 0);
        PhysicsScene.Body(mover, kinematic: true);
        ContactLog.On(mover, journal);
        var part = PhysicsScene.Box("Part", new Vector3(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: mover.Transform);
        ContactLog.On(part, journal);

        // The zone reaches 1 from the origin and the part 0.25 from its centre, so they overlap
        // while |x| < 1.25. The 100 moves of 0.1 carry the part from -5 to 5, which gives about 25
        // overlapping steps, well above the 10 stays asked for, and takes it clear of the zone for
        // the exit.
        for (int i = 0; i < 100; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            t.Host.Step();
        }

        foreach (var entry in new[] { "Zone.Enter:Part", "Part.Enter:Zone", "Mover.Enter:Zone", "Zone.Exit:Part", "Part.Exit:Zone", "Mover.Exit:Zone" })
            Assert.Equal(1, Count(journal, entry));
        Assert.True(Count(journal, "Zone.Stay:Part") > 10);
        Assert.True(journal.IndexOf("Zone.Enter:Part") < journal.IndexOf("Zone.Stay:Part"));
        Assert.True(journal.LastIndexOf("Zone.Stay:Part") < journal.IndexOf("Zone.Exit:Part"));
    }

    /// <summary>
    /// A pair needs a body on at least one side; two bare colliders report nothing, as the third
    /// case shows. The string parameter just labels the case.
    /// </summary>
    [Theory]
    [InlineData("kinematic trigger past a static wall", true, false)]
    [InlineData("kinematic trigger past a kinematic body", true, true)]
    [InlineData("static trigger and static wall never pair", false, false)]
    public void Kinematic_trigger_bones_register_what_they_pass(string _, bool moverHasBody, bool wallHasBody)
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        var bone = PhysicsScene.Box("Bone", new Vector3(-3, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        if (moverHasBody) PhysicsScene.Body(bone, kinematic: true).UseGravity = false;
        ContactLog.On(bone, journal);
        var wall = PhysicsScene.Box("Wall", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 2));
        if (wallHasBody) PhysicsScene.Body(wall, kinematic: true);

        for (int i = 0; i < 60; i++)
        {
            bone.Transform.Position += new Vector3(0.1f, 0, 0);
            t.Host.Step();
        }

        // The comparison is ordered, so Enter must precede Exit and neither may repeat. Stays are
        // filtered out because their number depends on the overlap, here |x| < 0.15 + 0.25 = 0.4,
        // or about 8 steps.
        var expected = moverHasBody || wallHasBody ? new[] { "Bone.Enter:Wall", "Bone.Exit:Wall" } : Array.Empty<string>();
        Assert.Equal(expected, journal.Where(e => !e.Contains(".Stay:", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        PhysicsScene.Floor();
        var zone = PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        ContactLog.On(zone, journal);
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = PhysicsScene.Body(crate, mass: 5f);

        // The crate falls from y 1 to rest at 0.25 without leaving the zone, which spans y 0 to 2.
        // Clearing the journal once it sleeps leaves just the events sent for a sleeping body.
        t.Host.RunUntil(() => rb.IsSleeping, 10f, "the crate falls asleep");
        journal.Clear();
        t.Host.RunFrames(50);

        Assert.True(rb.IsSleeping);
        // The exact count relies on RunFrames running one physics step per frame.
        Assert.Equal(50, Count(journal, "Zone.Stay:Crate"));
        Assert.DoesNotContain("Zone.Exit:Crate", journal);
    }

    [Fact]
    public void A_moving_trigger_counts_every_step_it_overlaps_a_sleeping_body_and_leaves_it_asleep()
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        PhysicsScene.Floor();
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = PhysicsScene.Body(crate, mass: 5f);
        t.Host.RunUntil(() => rb.IsSleeping, 10f, "the crate falls asleep");
        // A second sleeper in the same trigger: both pairs must stay for as long as the trigger is over them.
        var other = PhysicsScene.Box("Other", new Vector3(0, 0.25f, 0.6f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb2 = PhysicsScene.Body(other, mass: 5f);
        t.Host.RunUntil(() => rb2.IsSleeping, 10f, "the second crate falls asleep");
        // The hand spans z -0.5 to 1.1 and y 0.2 to 0.8, so it sweeps over both crates in the same
        // steps. The crates span z -0.25 to 0.25 and 0.35 to 0.85, so they don't touch each other.
        var hand = PhysicsScene.Box("Hand", new Vector3(-3, 0.5f, 0.3f), new Vector3(0.6f, 0.6f, 1.6f), trigger: true);
        PhysicsScene.Body(hand, kinematic: true).UseGravity = false;
        ContactLog.On(hand, journal);

        int over = 0;
        for (int i = 0; i < 60; i++)
        {
            hand.Transform.Position += new Vector3(0.1f, 0, 0);
            t.Host.Step();
            // The overlap lasts while |x| < 0.3 + 0.25 = 0.55; counting to 0.5 keeps rounding at
            // the edges from adding a step without overlap.
            if (MathF.Abs(hand.Transform.Position.X) < 0.5f) over++;
        }

        foreach (var name in new[] { "Crate", "Other" })
        {
            Assert.Equal(1, Count(journal, $"Hand.Enter:{name}"));
            Assert.Equal(1, Count(journal, $"Hand.Exit:{name}"));
            // The allowance of 2 covers edge steps, such as the first, which reports Enter.
            Assert.True(Count(journal, $"Hand.Stay:{name}") >= over - 2, $"{name}: {Count(journal, $"Hand.Stay:{name}")} stays over {over} steps");
        }
        Assert.True(rb.IsSleeping && rb2.IsSleeping);
    }

    /// <summary>
    /// The crate doesn't move, so the enter must come from the change to the zone and not from
    /// motion. The crate is the one listener, and it carries the body that lets the pair form.
    /// </summary>
    [Theory]
    [InlineData("enable")]
    [InlineData("activate")]
    [InlineData("create")]
    [InlineData("make trigger")]
    public void A_trigger_that_appears_over_an_existing_overlap_reports_enter(string how)
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        var crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(crate, kinematic: true);
        ContactLog.On(crate, journal);
        GameObject? zone = null;
        if (how != "create")
        {
            zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: how != "make trigger");
            if (how == "enable") zone.GetComponent<BoxCollider>()!.Enabled = false;
            if (how == "activate") zone.SetActive(false);
        }
        t.Host.RunFrames(5);
        // An empty journal here shows that the absent, hidden or solid zone reported nothing, so
        // the entry checked below stems from the switch.
        Assert.Empty(journal);

        switch (how)
        {
            case "enable": zone!.GetComponent<BoxCollider>()!.Enabled = true; break;
            case "activate": zone!.SetActive(true); break;
            case "create": PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true); break;
            case "make trigger": zone!.GetComponent<BoxCollider>()!.IsTrigger = true; break;
        }
        // Just one step: the journal must then hold Enter alone, with no Stay from the same step.
        t.Host.Step();

        Assert.Equal(new[] { "Crate.Enter:Zone" }, journal);
    }

    /// <summary>
    /// The last word of a case picks the side and the first word the action. An object that is
    /// deactivated or destroyed hears nothing, while the one left behind still gets its exit. The
    /// expected entries are listed in the order they must arrive.
    /// </summary>
    [Theory]
    // A disabled collider's object is still active, so it hears the exit too.
    [InlineData("disable other", "Zone.Exit:Ball,Ball.Exit:Zone")]
    [InlineData("deactivate other", "Zone.Exit:Ball")]
    [InlineData("destroy other", "Zone.Exit:Ball")]
    [InlineData("disable trigger", "Zone.Exit:Ball,Ball.Exit:Zone")]
    [InlineData("deactivate trigger", "Ball.Exit:Zone")]
    [InlineData("destroy trigger", "Ball.Exit:Zone")]
    public void Exit_fires_when_either_side_goes(string how, string expected)
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        ContactLog.On(zone, journal);
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        // Without gravity the ball stays at the centre of the zone, so an exit can come just from
        // the change made below.
        PhysicsScene.Body(ball).UseGravity = false;
        ContactLog.On(ball, journal);
        t.Host.RunFrames(3);
        Assert.Contains("Zone.Enter:Ball", journal);
        journal.Clear();

        var target = how.EndsWith("other", StringComparison.Ordinal) ? ball : zone;
        // Looked up by the base type, because the target may be a ball or a box.
        if (how.StartsWith("disable", StringComparison.Ordinal)) target.GetComponent<Collider>()!.Enabled = false;
        else if (how.StartsWith("deactivate", StringComparison.Ordinal)) target.SetActive(false);
        else EngineObject.Destroy(target);
        t.Host.RunFrames(3);

        Assert.Equal(expected.Split(','), journal.Where(e => !e.Contains(".Stay:", StringComparison.Ordinal)).ToArray());
    }

    /// <summary>
    /// The change must also wake the sleeping crate, since a body left asleep would hang at its old
    /// height.
    /// </summary>
    [Fact]
    public void A_platform_turned_into_a_trigger_lets_its_load_fall_through()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var platform = PhysicsScene.Box("Platform", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 2.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsScene.Body(crate);
        var rb = crate.GetComponent<Rigidbody>()!;
        t.Host.RunUntil(() => rb.IsSleeping, 10f, "the crate rests asleep on the platform");
        // The platform's top is at 2 + 0.1 = 2.1 and half the crate is 0.25, so it rests at 2.35;
        // on the floor it rests at 0.25.
        Assert.InRange(crate.Transform.Position.Y, 2.3f, 2.4f);

        platform.GetComponent<BoxCollider>()!.IsTrigger = true;
        // A fall of 2.1 takes about 0.65 s under Earth-like gravity, which leaves time to settle.
        t.Host.RunSeconds(1.5f);

        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
    }
    /// <summary>
    /// The pickup appears already overlapping the player, so its enter is due at once. Start must
    /// still come first, or a component would handle a trigger before its setup. The player has no
    /// body, so the pickup's kinematic body is what makes the pair possible.
    /// </summary>
    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("a system's fixed step")]
    public void An_object_made_in_a_fixed_step_starts_before_its_first_trigger_enter(string where)
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        PhysicsScene.Box("Player", Vector3.Zero, Vector3.One);
        void Make()
        {
            var pickup = PhysicsScene.Box("Pickup", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            PhysicsScene.Body(pickup, kinematic: true);
            // Journal is set after AddComponent returns, so a Start run inside that call would
            // write to the probe's own default list and be missed here.
            pickup.AddComponent<StartProbe>().Journal = journal;
        }
        if (where == "FixedUpdate") new GameObject("Spawner").AddComponent<FixedSpawner>().Make = Make;
        else t.Engine.AddSystem(new SpawnerSystem { Make = Make });

        t.Host.RunFrames(3);

        Assert.Equal(new[] { "Start", "Enter:Player" }, journal.Take(2));
    }

    private sealed class StartProbe : Behaviour
    {
        public List<string> Journal = new();
        protected override void Start() => Journal.Add("Start");
        protected override void OnTriggerEnter(Collider other) => Journal.Add("Enter:" + other.Name);
    }

    /// <summary>
    /// Runs Make once and then clears it, so the several steps of the test create one pickup.
    /// </summary>
    private sealed class FixedSpawner : Behaviour
    {
        public Action? Make;

        protected override void FixedUpdate()
        {
            Make?.Invoke();
            Make = null;
        }
    }

    /// <summary>
    /// The same one-shot spawn as FixedSpawner, but run from an engine system, which covers objects
    /// made outside component callbacks.
    /// </summary>
    private sealed class SpawnerSystem : EngineSystem
    {
        public Action? Make;

        public override void FixedStep()
        {
            Make?.Invoke();
            Make = null;
        }
    }
}
