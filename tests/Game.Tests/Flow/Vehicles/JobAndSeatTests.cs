/*
 * Covers what a seat does for a TransporterBehaviour: jobs, which fill up instead of flying, and
 * survivors who board, pilot, are attacked or are dragged out. A job is driven by PilotCommando,
 * with 1 to start or resume and 2 to interrupt. A survivor takes order 6 to be given a seat and
 * order 13 to sit in it, and from then on commands the vehicle itself. Enemy entries are added by
 * hand where a test needs a threat without a real fight.
 */
using System.Numerics;
using Dravik.Player;
using Dravik.Vechile;
using Engine;
using Motion = Dravik.Vechile.TransporterBehaviour.TransportMotion;

namespace Game.Tests.Flow.Vehicles;

public class JobAndSeatTests
{
    /// <summary>
    /// A speed of 0.5 per second fills the job in 2 s. With jobSpot false nobody is at the
    /// passenger place, and a job that completes then fails the mission.
    /// </summary>
    private static TransporterBehaviour Job(VehicleFixture v, bool jobSpot = true) =>
        v.Build(TransporterBehaviour.TransportType.None, seats: 1, jobSpot: jobSpot, name: "TestJob", setUp: j =>
        {
            j.Speed = 0.5f;
            j.SoundFX = "Environment/ServerHum";
        });

    [Fact]
    public void A_job_fills_at_its_speed_with_its_loop_playing_pauses_when_interrupted_and_completes_after_1_s()
    {
        using var v = new VehicleFixture();
        var job = Job(v);
        job.PilotCommando(1, v.Seat(0));
        v.Host.RunUntil(() => job.Starting, 4f, "the job starts");
        v.Host.RunSeconds(1f);
        // One second at 0.5 per second gives 0.5, with 0.1 to spare on each side for the frame in
        // which the start was seen.
        Assert.InRange(job.Motion, 0.4f, 0.6f);
        Assert.True(job.myAudio!.IsPlaying);
        job.PilotCommando(2, v.Seat(0));
        v.Host.RunSeconds(2f);
        float held = job.Motion;
        // Without the interruption the job would be full by now (0.5 + 2 s × 0.5), so a value
        // under 1 already shows the pause; the next second shows that it holds still.
        Assert.True(held < 1f);
        v.Host.RunSeconds(1f);
        Assert.Equal(held, job.Motion);
        job.PilotCommando(1, v.Seat(0));
        // The limit covers the delay before a restart as well as the rest of the fill, about 1 s.
        v.Host.RunUntil(() => job.Motion >= 1f, 6f, "the job fills again");
        Assert.False(job.myAudio!.IsPlaying);
        // Full and done are two moments: the loop stops when the job is full, and Done follows
        // about a second later.
        Assert.False(job.Done);
        v.Host.RunUntil(() => job.Done, 1.2f, "the job is done a second later");
        Assert.False(v.M.FailMission);
    }

    [Fact]
    public void A_job_spot_with_an_empty_passenger_place_fails_the_mission_when_the_job_completes()
    {
        using var v = new VehicleFixture();
        var job = Job(v, jobSpot: false);
        job.PilotCommando(1, v.Seat(0));
        // The job still reaches Go with an empty place; only the outcome differs, with FailMission
        // set in place of Done.
        v.RunUntil(Motion.Go, 12f);
        Assert.True(v.M.FailMission);
        Assert.False(job.Done);
    }

    [Fact]
    public void A_reset_during_a_job_cancels_its_departure_and_a_second_job_runs_clean()
    {
        using var v = new VehicleFixture();
        var job = Job(v, jobSpot: false);
        job.PilotCommando(1, v.Seat(0));
        // The job is full but not yet complete, so the reset lands in the gap of about a second in
        // which the departure is pending.
        v.Host.RunUntil(() => job.isRun, 10f, "the job is full");
        job.ResetTransporter();
        Assert.Equal(0f, job.Motion);
        Assert.Null(job.myAudio!.Clip);
        // Longer than that gap. The place is still empty, so a departure that survived the reset
        // would fail the mission here.
        v.Host.RunSeconds(3f);
        Assert.False(v.M.FailMission);
        Assert.Equal(Motion.Stop, job.transportMotion);
        // This time somebody is at the spot.
        VehicleFixture.Child(v.Seat(0).Find("PESSAGER")!, "Worker");
        job.PilotCommando(1, v.Seat(0));
        v.Host.RunUntil(() => job.Done, 10f, "the second job is done");
        Assert.False(v.M.FailMission);
    }

    /// <summary>
    /// Brings a survivor into the pilot seat without the walk. Order 6 must come first, since it
    /// sets the SpotPoint that order 13 then uses; no frame runs between them.
    /// </summary>
    private static NPCBehaviour Seated(VehicleFixture v, TransporterBehaviour heli)
    {
        var npc = v.F.Follower("SRV01", new Vector3(1f, 0f, 1f));
        // Walking to the seat and climbing in ends with order 13; the test gives the order to the seat directly.
        npc.FollowCommand(6, v.F.Control, "X|SitInVehicle|POINT1#", myCommand.Free, heli.GameObject);
        Assert.Same(v.Seat(0), npc.SpotPoint);
        npc.FollowCommand(13, null, null, myCommand.Free, null);
        return npc;
    }

    [Fact]
    public void A_survivor_taking_the_pilot_seat_starts_the_vehicle_and_ends_its_order_when_it_is_done()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 1, doors: false);
        var npc = Seated(v, heli);
        Assert.Equal(myCommand.SitInVehicle, npc.Commando);
        Assert.Same(v.Seat(0).Find("PESSAGER"), npc.Transform.Parent);
        // The test sends no command to the vehicle; the start comes from the survivor sitting in
        // the pilot seat.
        v.Host.RunUntil(() => heli.Starting, 4f, "the pilot starts the rotor");
        v.Host.RunUntil(() => heli.Done, 40f, "the helicopter departs");
        v.Host.RunFrames(3);
        // The survivor learns of the departure in its own update, so a few frames pass before its
        // order changes to JobDone.
        Assert.Equal(myCommand.JobDone, npc.Commando);
        Assert.False(v.M.FailMission);
    }

    [Fact]
    public void A_seated_survivor_under_attack_stops_the_vehicle_and_it_resumes_when_the_attack_is_over()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 1, doors: false);
        var npc = Seated(v, heli);
        v.Host.RunUntil(() => heli.Motion > 0.3f, 6f, "spinning");
        var zombie = v.F.P.Zombie(npc.Transform.Position + new Vector3(0f, 0f, 1f), listed: false);
        // The zombie is switched off so that it cannot attack by itself. The threat is only the
        // entry added below, which the test can take away again.
        zombie.GetComponent<Dravik.Player.EnemyBehavior>()!.Enabled = false;
        // The false marks an enemy that is near but does not hold the survivor. With true, as in
        // the next test, the survivor is pulled from the seat.
        npc.Me!.EnemyPosition.Add(new PlayerPositionVector("Zombie", zombie, PositionOnVector.Front, false, 1f));
        v.Host.RunFrames(2);
        Assert.True(heli.getTrouble);
        Assert.True(heli.NotRun);
        float held = heli.Motion;
        v.Host.RunSeconds(2f);
        Assert.Equal(held, heli.Motion);
        npc.Me.EnemyPosition.Clear();
        // The return has two steps: the survivor clears getTrouble soon after the threat is gone,
        // then the vehicle waits out its start delay before NotRun falls.
        v.Host.RunUntil(() => !heli.getTrouble, 1f, "the survivor calls the vehicle back");
        v.Host.RunUntil(() => !heli.NotRun, 4f, "the vehicle resumes");
        Assert.Equal(myCommand.SitInVehicle, npc.Commando);
        v.Host.RunUntil(() => heli.Done, 40f, "the helicopter departs");
    }

    [Fact]
    public void A_survivor_held_on_its_seat_falls_out_after_3_s_and_the_vehicle_stays_stopped()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 1, doors: false);
        var npc = Seated(v, heli);
        v.Host.RunUntil(() => heli.Starting, 4f, "the pilot starts the rotor");
        var zombie = v.F.P.Zombie(npc.Transform.Position + new Vector3(0f, 0f, 1f), listed: false);
        zombie.GetComponent<Dravik.Player.EnemyBehavior>()!.Enabled = false;
        npc.Me!.EnemyPosition.Add(new PlayerPositionVector("Zombie", zombie, PositionOnVector.Front, true, 1f));
        // The hold lasts about 3 s: at 2.5 s the survivor must still sit, and within the next 2 s
        // it must be out.
        v.Host.RunSeconds(2.5f);
        Assert.Equal(myCommand.SitInVehicle, npc.Commando);
        v.Host.RunUntil(() => npc.Commando != myCommand.SitInVehicle, 2f, "the survivor is pulled out");
        Assert.NotSame(v.Seat(0).Find("PESSAGER"), npc.Transform.Parent);
        Assert.True(heli.getTrouble);
        // Longer than the start delay, so the vehicle would have resumed by now if the empty pilot
        // seat had let it.
        v.Host.RunSeconds(5f);
        Assert.True(heli.NotRun);
        Assert.False(heli.Done);
    }

    [Fact]
    public void A_survivor_sent_to_a_vehicle_that_has_left_fails_the_mission()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 1, doors: false);
        // Set before the survivor gets its orders. It is still given the seat, as Seated checks,
        // but the mission has failed by the end of order 13, without a frame being run.
        heli.Done = true;
        var npc = Seated(v, heli);
        Assert.True(v.M.FailMission);
        Assert.NotEqual(myCommand.SitInVehicle, npc.Commando);
        Assert.False(heli.Starting);
    }
}

public class SeatDoorTests
{
    [Fact]
    public void A_zombie_after_a_seated_survivor_pulls_its_shut_door_open_first()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 1, doors: true);
        // The seat at the ground, so that the zombie can reach it.
        v.Seat(0).LocalPosition = Vector3.Zero;
        var npc = v.F.Follower("SRV01", new Vector3(1f, 0f, 1f));
        npc.FollowCommand(6, v.F.Control, "X|SitInVehicle|POINT1#", myCommand.Free, heli.GameObject);
        npc.FollowCommand(13, null, null, myCommand.Free, null);
        v.Host.RunUntil(() => npc.Me!.MyMotion == PlayerMotion.OnTransport, 3f, "the survivor sits");
        var door = v.Door(0)!;
        // The survivor was seated by order and never used the door, so the zombie finds it shut.
        Assert.False(door.isOpen);
        // Already at the seat's side: the reach while the target sits in a vehicle is a quarter metre.
        var at = v.Seat(0).Position + new Vector3(-0.2f, 0f, 0f);
        var go = v.M.PlayerLoader!.LoadCharacterAssets(null, null, true, at, new Vector3(0, 90f, 0), v.F.Floor, 100f, 3f, 0, "LOBBY", null, 0.5f, 1,
            EnemyTask.Idle, null, false, "PosPoint01", EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var body = go.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()!;
        v.Host.RunUntil(() => body.IsReady, 3f, "the zombie is dressed");
        var zombie = go.GetComponent<EnemyBehavior>()!;
        // The zombie is put back at its place because it may have moved while it was being
        // dressed, and 0.2 m from the seat lies just within the reach of 0.25 m.
        go.Transform.Position = at;
        // Target and task are given by hand, so the test does not depend on the zombie noticing
        // the survivor.
        zombie.me!.AttackPlayer = npc.Me;
        zombie.myTask = EnemyTask.Attack;
        // Waits for the order to open and not for isOpen, as the door still needs time to swing.
        // The attack must go on meanwhile.
        v.Host.RunUntil(() => door.OpenOrder, 2f, "the zombie pulls the seat's door open");
        Assert.Equal(EnemyTask.Attack, zombie.myTask);
    }
}

/// <summary>
/// Goes the whole way from order 6, unlike the tests that seat a survivor directly, so walking,
/// climbing and sitting down have to follow one another without help.
/// </summary>
public class BoardingTests
{
    [Fact]
    public void A_survivor_sent_to_a_seat_climbs_in_along_its_path_sits_down_and_the_vehicle_starts()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 1, doors: false);
        // The seat's way in: a step at the door, then the seat itself.
        var seat = v.Seat(0);
        var path = VehicleFixture.Child(seat, "Body");
        // This step lies lower than the seat and to its side, so the climb has a distance to cover
        // before it ends.
        VehicleFixture.Child(path, "Body_0").LocalPosition = new Vector3(0f, -0.3f, 0.4f);
        VehicleFixture.Child(seat, "BODY_ENTERPOINT");
        VehicleFixture.Child(seat, "BODY_GOALPOINT").LocalPosition = new Vector3(0f, 0.5f, -1f);
        var npc = v.F.Follower("SRV01", new Vector3(1f, 0f, 1f));
        npc.FollowCommand(6, v.F.Control, "SRV01|SitInVehicle|POINT1#MOTIONANIM#INT|PointIndex|4", myCommand.Free, heli.GameObject);
        v.Host.RunUntil(() => npc.Commando == myCommand.Climbing, 15f, "the survivor reaches the seat and starts to climb");
        // Being assigned the pilot seat is not enough: the rotor must stand still while the
        // survivor is only climbing.
        Assert.False(heli.Starting);
        // Nobody gives order 13 here: the end of the climb does.
        v.Host.RunUntil(() => npc.Commando == myCommand.SitInVehicle, 6f, "the climb ends in the seat");
        Assert.Same(seat.Find("PESSAGER"), npc.Transform.Parent);
        // Leaves the survivor a moment after the order changes before its motion is read.
        v.Host.RunFrames(2);
        Assert.Equal(PlayerMotion.OnTransport, npc.Me!.MyMotion);
        v.Host.RunUntil(() => heli.Starting, 4f, "the pilot starts the rotor");
        // The survivor must keep its seat while the rotor turns, so the order is checked again
        // well after the start.
        v.Host.RunSeconds(2f);
        Assert.Equal(myCommand.SitInVehicle, npc.Commando);
        Assert.False(v.M.FailMission);
    }
}
