/*
 * Exercises the ragdoll body component on characters in a test room: how it finds its bones, grab
 * points and joints, how it lists attackers, and how it answers the text events for motions and
 * footsteps. MakeReady supplies finished bodies, while the incomplete ones are built by hand so
 * that their set-up fails. The room's host moves time on, which the footstep gap and the easing of
 * scripted targets depend on. Two tests also measure allocated bytes, each after a first pass over
 * the same kind of calls, so that the cost of first use is not counted.
 */
using System.Numerics;
using Dravik.AnimatorMaker;
using Dravik.Ragdoll;
using Engine;
using TestSupport;

namespace Game.Tests.Characters;

public sealed class BodyServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no body, clock or log carries over
    /// from one test to the next.
    /// </summary>
    private readonly CharacterRoom _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void The_set_up_finds_key_bones_grab_points_and_knee_joints()
    {
        var body = _room.MakeReady("SRV03", Vector3.Zero);
        var root = body.Transform.Find("Female_BIP")!;
        Assert.Equal(new[] { "Female_BIP Spine1", "Female_BIP Head", "Female_BIP", "Female_BIP R Foot", "Female_BIP L Foot" }, body.BodyPart.Select(b => b.Name));
        Assert.Equal("Female_BIP Pelvis", body.myPelvis!.Name);
        Assert.Equal(("Female_BIP R Hand", "Female_BIP L Hand"), (body.RHand!.Name, body.LHand!.Name));
        var front = body.ListBodyIKPart.Single(i => i.Position == PositionOnVector.Front).PartSideItem!;
        Assert.Equal(3, front.Count);
        Assert.Contains(front, p => p.BodyPart == BodyParts.Head && p.PartObject == root.FindDeep("Female_BIP Head"));
        Assert.Equal(2, body.ListBodyIKPart.Single(i => i.Position == PositionOnVector.Right).PartSideItem!.Count);
        Assert.Same(body.Transform.Find("Inverse Kinematics/Detector"), body.MyDetector);
        // Entries 9 and 10 of the eleven body parts are the knees, and the set-up gives each a
        // constraint joint.
        Assert.NotNull(body.m_BodyParts![9].constraintJoint);
        Assert.NotNull(body.m_BodyParts[10].constraintJoint);
        Assert.Equal("OrientTransform", body.m_OrientTransform!.Name);

        // A second set-up changes nothing; without joints the list is kept and no joint is made.
        var joint = body.m_BodyParts[9].constraintJoint;
        body.Initialize();
        Assert.Same(joint, body.m_BodyParts[9].constraintJoint);
        body.useJoints = false;
        body.createConstraints(new List<int> { 9 });
        Assert.True(body.m_BodyParts[9].constraintJoint == null);
        Assert.Equal(new[] { 9 }, body.m_ConstraintIndices!);
    }

    [Fact]
    public void Attackers_that_let_go_and_grab_again_are_listed_afresh_without_garbage()
    {
        var body = _room.MakeReady("ZOFFICE01", Vector3.Zero);
        // The ten stand one metre apart at x = 1 to 10 with the body at 0, so an attacker's
        // expected distance is its index plus one.
        var zombies = Enumerable.Range(0, 10).Select(i => _room.MakeReady(i % 2 == 0 ? "ZOFFICE02" : "ZOFFICE01", new Vector3(1 + i, 0, 0))).ToList();
        // Ten at once (more than the room made with the body), all let go, then grabs and releases in turns.
        foreach (var z in zombies) body.GetAttack(false, z, PositionOnVector.Rear, true, true);
        Assert.Equal(10, body.EnemyPosition.Count);
        // Marks one entry as held before it is released. If a reused entry kept its old state, the
        // check for no hold further down could catch it.
        body.EnemyPosition[3].IsHold = true;
        // The fourth argument tells a grab (true) from a release (false). The side given on a
        // release need not match the grab: these came from the rear and leave with Front.
        foreach (var z in zombies) body.GetAttack(false, z, PositionOnVector.Front, false, false);
        Assert.Empty(body.EnemyPosition);
        long made = Garbage.MadeBy(() =>
        {
            for (int round = 0; round < 20; round++)
            {
                foreach (var z in zombies) body.GetAttack(false, z, PositionOnVector.Left, true, false);
                // Thrown off by another way than a release: the entry leaves the list and is never told.
                body.EnemyPosition.RemoveAt(round % 10);
                // All ten are released although one entry has just been taken out, so a release
                // from an attacker no longer listed must pass quietly. Over the twenty rounds,
                // round % 10 takes out each position twice.
                foreach (var z in zombies) body.GetAttack(false, z, PositionOnVector.Front, false, false);
            }
        });

        // Each entry taken up again is the new attacker's alone: its name, side, distance and no hold.
        body.GetAttack(false, zombies[7], PositionOnVector.Right, true, false);
        body.GetAttack(false, zombies[2], PositionOnVector.Left, true, false);
        Assert.Equal(new[] { zombies[7], zombies[2] }, body.EnemyPosition.Select(e => e.ThePlayer));
        var entry = body.EnemyPosition[0];
        // Attacker 7 stands at x = 8, hence the distance of 8; it is rounded because the bodies
        // need not stand exactly on the metre.
        Assert.Equal((zombies[7].myID, PositionOnVector.Right, false, 8f), (entry.PlayerID, entry.EnemyPosition, entry.IsHold, MathF.Round(entry.Value)));
        Assert.NotSame(body.EnemyPosition[0], body.EnemyPosition[1]);
        Assert.Equal(0, made);
    }

    [Fact]
    public void Animation_events_set_motions_exactly_and_attackers_are_listed_once()
    {
        var body = _room.MakeReady("ZOFFICE01", Vector3.Zero);
        var other = _room.MakeReady("ZOFFICE02", new Vector3(2, 0, 0));
        // The word before the bar matches in either case and spaces around the motion are dropped,
        // but the motion's own name must match exactly: "walk" and "Nothing" leave the Idle set by
        // the line before.
        foreach (var (text, motion) in new[] { ("MOTION|Run", PlayerMotion.Run), ("motion| Idle ", PlayerMotion.Idle), ("MOTION|walk", PlayerMotion.Idle), ("MOTION|Nothing", PlayerMotion.Idle) })
        {
            body.PlayAudioEvent(text);
            Assert.Equal(motion, body.MyMotion);
        }
        body.GetAttack(false, other, PositionOnVector.Rear, true, false);
        // The second grab by a listed attacker changes nothing, so the entry keeps the first side,
        // Rear, and not Left.
        body.GetAttack(false, other, PositionOnVector.Left, true, false);
        var entry = Assert.Single(body.EnemyPosition);
        Assert.Equal((PositionOnVector.Rear, 2f), (entry.EnemyPosition, MathF.Round(entry.Value)));
        body.GetAttack(false, other, PositionOnVector.Front, false, false);
        Assert.Empty(body.EnemyPosition);

        // A running step on the floor names the floor and never repeats the last step's number; a step
        // closer than 0.25 s to the last one is not taken; a running step while walking is not counted.
        body.MyMotion = PlayerMotion.Run;
        body.LastRightFootStep = 2;
        // A last step at -1 s lies further back than the 0.25 s gap whatever the clock reads, so
        // only the other rules can turn the next step away.
        body.footstepTimestamp = -1f;
        body.PlayAudioEvent("FOOTSTEP|RUN|R");
        Assert.Equal(("Floor", Time.Now), (body.LastFloor, body.footstepTimestamp));
        Assert.NotEqual(2, body.LastRightFootStep);
        // A name no step here would write. An accepted step puts "Floor" in its place, so finding
        // "Carpet" afterwards proves the step was ignored.
        body.LastFloor = "Carpet";
        body.PlayAudioEvent("FOOTSTEP|RUN|L");
        Assert.Equal("Carpet", body.LastFloor);
        body.footstepTimestamp = -1f;
        body.MyMotion = PlayerMotion.Walk;
        body.PlayAudioEvent("FOOTSTEP|RUN|L");
        Assert.Equal(-1f, body.footstepTimestamp);
        body.PlayAudioEvent("FOOTSTEP|WALK|L");
        Assert.Equal("Floor", body.LastFloor);
    }

    [Fact]
    public void Scripted_targets_ease_in_and_out_in_a_third_of_a_second_and_feed_the_pose()
    {
        var body = _room.MakeReady("SRV01", Vector3.Zero);
        body.m_Animator!.SetController("Animator/MaleStarring");
        var ik = body.GameObject.AddComponent<AnimationIKMaking>();
        Assert.NotNull(ik.RHand);
        ik.LHandIK = true;
        // The value is rounded down, not cut towards zero: 2.7 gives 2, and the later -0.5 gives
        // -1 where cutting would give 0.
        ik.ValMotionSet = 2.7f;
        // Ten frames bring the weight to 0.5 and twenty to 1, so the whole ease takes a third of a
        // second at sixty frames a second.
        _room.Host.RunFrames(10);
        Assert.Equal(0.5f, ik.LIKwght, 2);
        _room.Host.RunFrames(10);
        Assert.Equal(1f, ik.LIKwght, 3);
        Assert.Equal(0f, ik.RIKwght);
        Assert.Equal(2, body.m_Animator.GetInteger("MotionSet"));
        ik.LHandIK = false;
        ik.ValMotionSet = -0.5f;
        _room.Host.RunFrames(20);
        Assert.Equal(0f, ik.LIKwght, 3);
        Assert.Equal(-1, body.m_Animator.GetInteger("MotionSet"));
        Assert.Equal(ik.BasicPos[0], ik.RHand!.LocalPosition);
    }

    [Fact]
    public void A_body_without_animator_or_complete_bones_stays_uninitialised_and_ignores_requests()
    {
        // The two bodies fail at different points. Without an animator the part list is never
        // made; with an animator but a single bone, the list of eleven exists while the set-up
        // stops before the orientation object.
        var bare = new GameObject("Bare");
        var noAnimator = bare.AddComponent<Player_RagdollManager>();
        var half = new GameObject("Half");
        half.AddComponent<Animator>();
        var incomplete = half.AddComponent<Player_RagdollManager>();
        incomplete.RagdollBones.Add(new StringVector { TheObject = half.Transform });
        _room.Host.Step();
        Assert.False(noAnimator.Initialized);
        Assert.Null(noAnimator.m_BodyParts);
        Assert.False(incomplete.Initialized);
        Assert.Equal(11, incomplete.m_BodyParts!.Length);
        Assert.True(incomplete.m_OrientTransform == null);
        Assert.Contains("object cannot be null.", _room.Log);
        Assert.Contains("ragdoll is incomplete or missing", _room.Log);

        // Setting IsReady by hand leaves the failed set-up as the reason the request is ignored,
        // and not a body still waiting to be ready.
        incomplete.IsReady = true;
        incomplete.StartRagdoll((int[]?)null, null, Vector3.One, false);
        _room.Host.RunFrames(2);
        Assert.Equal(Dravik_RagdollManager.RagdollState.Animated, incomplete.State);
        Assert.Null(incomplete.getBodyPartInfo(BodyParts.None));
    }

    [Fact]
    public void Steps_onto_a_floor_with_no_step_sounds_make_no_garbage_and_steps_on_a_shipped_floor_still_sound()
    {
        var body = _room.MakeReady("ZOFFICE01", new Vector3(0, 0, 0));
        var at = body.Transform.Position;
        var plate = new GameObject("Plate") { Tag = "Floor" };
        plate.Transform.Position = at + new Vector3(0, 0.05f, 0);
        plate.Transform.LocalScale = new Vector3(2f, 0.1f, 2f);
        plate.AddComponent<BoxCollider>();
        Physics.SyncTransforms();
        void Steps(int count, ref long bytes)
        {
            foreach (var line in new[] { "FOOTSTEP|WALK|R", "FOOTSTEP|WALK|L", "FOOTSTEP|WALK" })
            {
                for (int i = 0; i < count; i++)
                {
                    // Longer than the 0.25 s gap, so each event counts as a new step. The wait and
                    // the stopping of both sounds stay outside the measured call.
                    _room.Host.RunSeconds(0.3f);
                    body.RighFootAudio!.Stop();
                    body.LeftFootAudio!.Stop();
                    bytes += Garbage.MadeBy(() => body.PlayAudioEvent(line));
                }
            }
        }
        // The first pass is on a floor that has sounds, and its bytes are thrown away; only the
        // second pass must allocate nothing.
        long warm = 0;
        Steps(3, ref warm);
        Assert.Equal("Floor", body.LastFloor);
        Assert.True(body.RighFootAudio!.Clip != null, "a step on the floor sounds");

        // A body's own tag: the content has no steps for it. Every foot and every one of the five steps, first times.
        plate.Tag = "Player";
        // Cleared because the first pass left a clip here, which would otherwise look like a sound
        // found for the new tag.
        body.RighFootAudio.Clip = null;
        long made = 0;
        // Twelve steps for each of the three event texts, 36 in all, give the changing step
        // numbers ample chance to come up.
        Steps(12, ref made);
        Assert.Equal("Player", body.LastFloor);
        Assert.True(body.RighFootAudio.Clip == null, "no sound is found for it");
        Assert.Equal(0, made);
    }
}
