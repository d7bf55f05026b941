/*
 * Runs a helicopter-type TransporterBehaviour through its whole course, in simulated time and on a
 * VehicleFixture. A pilot in seat 0 starts it after a short delay; it then gathers power, reaches
 * ReadyToGo, waits in GoAcceleration and flies in Go, where Done or FailMission tells the outcome.
 * Tests seat people, wait for a motion or a condition with a time limit, and disturb the run at a
 * chosen point. The time limits depend on the delays of the earlier stages, so a changed delay
 * affects several tests.
 */
using System.Numerics;
using Dravik.Vechile;
using Engine;
using Motion = Dravik.Vechile.TransporterBehaviour.TransportMotion;

namespace Game.Tests.Flow.Vehicles;

public class HelicopterTests
{
    /// <summary>
    /// This only gives the order. The door needs time to move, so a test that relies on an open
    /// door must wait for isOpen.
    /// </summary>
    private static void Open(Dravik.GameKey.GameKeyManager door) => door.OpentheDoor(true, true, false, 0f, false);

    [Fact]
    public void The_pilot_starts_the_rotor_on_the_third_tick_and_it_spins_up_in_stages()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter);
        // One waypoint without a speed in its name is left out of the flight.
        Assert.Equal(2, heli.VehicleWay.Count);
        // The start comes about 3 s after the latest command. Sitting down gives the first one;
        // the second, at 2.5 s, starts the count again, so the rotor still stands at 5 s and turns
        // before 6 s.
        v.Sit(0);
        v.Host.RunSeconds(2.5f);
        Assert.False(heli.Starting);
        // A second command within the ticks starts them again.
        heli.PilotCommando(1, v.Seat(0));
        v.Host.RunSeconds(2.5f);
        Assert.False(heli.Starting);
        v.Host.RunUntil(() => heli.Starting, 1f, "the rotor starts");
        v.Host.Step();
        float start = Time.Now;
        float most = 0f;
        while (Time.Now - start < 4f)
        {
            v.Host.Step();
            float t = Time.Now - start;
            // The power may reach 0.35 in the first second, 0.5 in the next, 0.7 up to 4 s and 1
            // after that. Each limit rises 0.05 s early because the start time is read a frame
            // after the rotor began; at 1.5 s, for example, a power of 0.6 would fail.
            float limit = t < 0.95f ? 0.35f : t < 1.95f ? 0.5f : t < 3.95f ? 0.7f : 1f;
            Assert.True(heli.Motion <= limit + 1e-4f, $"power {heli.Motion} at {t:F2} s");
            // This is overwritten in each step, so the check after the loop looks at the power
            // close to 4 s.
            most = heli.Motion;
        }
        Assert.True(most > 0.6f, "the rotor gathers power");
        v.RunUntil(Motion.ReadyToGo, 15f);
        Assert.Equal(1f, heli.Motion);
        // The discs show once the rotor spins.
        Assert.True(heli.MainRotor!.GetChild(3).GameObject.ActiveSelf);
    }

    [Fact]
    public void With_every_seat_taken_the_doors_close_after_the_countdown_and_it_departs_and_flies_out()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, setUp: h => h.MustCompletePessager = true);
        Open(v.Door(1)!);
        // The door has to be really open before the seats fill, or there would be nothing for the
        // countdown to close.
        v.Host.RunUntil(() => v.Door(1)!.isOpen, 5f, "the passenger door opens");
        v.Sit(0);
        v.Sit(1);
        v.RunUntil(Motion.ReadyToGo, 20f);
        v.Host.RunUntil(() => heli.isFinalCountDown, 2f, "the door countdown starts");
        float countdown = Time.Now;
        v.Host.RunUntil(() => !v.Door(1)!.OpenOrder, 6f, "the passenger door is told to close");
        // The countdown of about 4 s ends in an order to close, not in a departure: the motion
        // stays ReadyToGo until the door is shut.
        Assert.InRange(Time.Now - countdown, 3.9f, 4.2f);
        Assert.Equal(Motion.ReadyToGo, heli.transportMotion);
        v.Host.RunUntil(() => !v.Door(1)!.isOpen, 10f, "the passenger door closes");
        v.RunUntil(Motion.GoAcceleration, 1.1f);
        float depart = Time.Now;
        Assert.False(heli.Done);
        v.RunUntil(Motion.Go, 6f);
        // The wait between GoAcceleration and Go lasts about 5 s, and Done is set only at its end.
        Assert.InRange(Time.Now - depart, 4.9f, 5.2f);
        Assert.True(heli.Done);
        Assert.False(v.M.FailMission);
        var last = heli.VehicleWay[^1].VectPos;
        v.Host.RunSeconds(8f);
        Assert.True(Vector3.Distance(heli.Transform.Position, last) < 0.5f, $"at {heli.Transform.Position}, last waypoint {last}");
        Assert.Equal(1, heli.CountOfTime);
    }

    [Fact]
    public void A_passenger_who_leaves_before_departure_fails_the_mission_when_every_seat_is_needed()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, doors: false, setUp: h => h.MustCompletePessager = true);
        v.Sit(0);
        v.Sit(1);
        v.RunUntil(Motion.GoAcceleration, 20f);
        var p = v.Seat(1).Find("PESSAGER")!;
        // The passenger goes after GoAcceleration has begun, so the failure shows that the seats
        // still count during the departure wait. DestroyImmediate empties the seat at once and not
        // at the end of a frame.
        EngineObject.DestroyImmediate(p.GetChild(0).GameObject);
        v.RunUntil(Motion.Go, 6f);
        Assert.True(v.M.FailMission);
        Assert.False(heli.Done);
    }

    [Fact]
    public void Only_the_pilot_is_needed_when_the_vehicle_does_not_ask_for_every_seat()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, seats: 2, doors: false);
        // The passenger seat's "PESSAGER" is gone: that seat ends the seat test with success.
        EngineObject.DestroyImmediate(v.Seat(1).Find("PESSAGER")!.GameObject);
        v.Sit(0);
        v.RunUntil(Motion.Go, 40f);
        Assert.True(heli.Done);
        Assert.False(v.M.FailMission);
    }

    [Fact]
    public void The_pilot_leaving_pauses_the_spin_up_and_coming_back_resumes_it_where_it_stood()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter);
        v.Sit(0);
        v.Host.RunUntil(() => heli.Starting, 5f, "the rotor starts");
        v.Host.RunSeconds(1.5f);
        v.Leave(0);
        Assert.True(heli.getTrouble);
        // One more step runs before the power is noted, so that a last change in the frame of
        // leaving is not taken for a broken pause.
        v.Host.Step();
        float held = heli.Motion;
        v.Host.RunSeconds(3f);
        Assert.Equal(held, heli.Motion);
        // A command for a seat that is not the pilot's changes nothing.
        heli.PilotCommando(1, v.Seat(1));
        // Longer than the start delay of about 3 s, so a command wrongly accepted for seat 1 would
        // have ended the pause by now.
        v.Host.RunSeconds(4f);
        Assert.True(heli.NotRun);
        v.Sit(0);
        Assert.False(heli.getTrouble);
        // Sitting down clears getTrouble at once, but NotRun holds until the start delay has run
        // again.
        v.Host.RunSeconds(2.5f);
        Assert.True(heli.NotRun);
        v.Host.RunUntil(() => !heli.NotRun, 1f, "the vehicle resumes");
        // About 1.5 s of spinning came before the pause, so this reaches 1.8 s, still in the stage
        // limited to 0.5. Had the pause of some 10 s counted, the limit would be 1.
        v.Host.RunSeconds(0.3f);
        Assert.True(heli.Motion >= held);
        // The stage clock was held: half a second after the pause ended, it is still in its second stage.
        Assert.True(heli.Motion <= 0.5f + 1e-4f, $"power {heli.Motion}");
    }

    [Fact]
    public void The_power_bar_shows_within_8_m_of_the_power_point_and_hides_beyond()
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter);
        v.Sit(0);
        v.Host.RunUntil(() => heli.Starting, 5f, "the rotor starts");
        v.Host.RunSeconds(1f);
        var bar = heli.VehiclePowerRect!;
        Assert.Equal("VehiclePower", bar.GameObject.Name);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.NotNull(heli.PowerLabel);
        Assert.EndsWith(" %", heli.PowerLabel!.Value);
        Assert.Equal(heli.Motion, heli.PowerBar!.FillAmount);
        var spot = heli.VehicleSpot!.Position;
        // The offset runs along Z only, so the distance is exactly 8.5, and 7.9 in the second
        // placing.
        v.F.Place(spot + new Vector3(0f, 0f, 8.5f));
        v.Host.RunFrames(3);
        Assert.False(bar.GameObject.ActiveSelf);
        v.F.Place(new Vector3(spot.X, spot.Y, spot.Z + 7.9f));
        v.Host.RunFrames(3);
        Assert.True(bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The points of a run at which the reset strikes, in the order the run reaches them. Each has
    /// a different delay or movement under way that the reset must end.
    /// </summary>
    public enum Phase
    {
        ResumeTicks,
        SpinUp,
        DoorCountdown,
        DepartureWait,
        Flying,
    }

    [Theory]
    [InlineData(Phase.ResumeTicks)]
    [InlineData(Phase.SpinUp)]
    [InlineData(Phase.DoorCountdown)]
    [InlineData(Phase.DepartureWait)]
    [InlineData(Phase.Flying)]
    public void A_reset_in_any_phase_leaves_nothing_behind_and_a_second_run_is_clean(Phase phase)
    {
        using var v = new VehicleFixture();
        var heli = v.Build(TransporterBehaviour.TransportType.Helicopter, setUp: h => h.MustCompletePessager = true);
        var home = heli.Transform.Position;
        Open(v.Door(1)!);
        v.Sit(0);
        v.Sit(1);
        switch (phase)
        {
            // Half of the start delay has passed here, so the start itself is still pending.
            case Phase.ResumeTicks: v.Host.RunSeconds(1.5f); break;
            case Phase.SpinUp: v.Host.RunUntil(() => heli.Motion > 0.3f, 5f, "spinning"); break;
            case Phase.DoorCountdown: v.Host.RunUntil(() => heli.isFinalCountDown, 25f, "countdown"); break;
            case Phase.DepartureWait: v.RunUntil(Motion.GoAcceleration, 30f); break;
            case Phase.Flying: v.RunUntil(Motion.Go, 40f); v.Host.RunSeconds(1f); break;
        }
        heli.ResetTransporter();
        // No step runs between the reset and these checks: motion, position and rotor discs must
        // be back when the call returns.
        Assert.Equal(Motion.Stop, heli.transportMotion);
        Assert.False(heli.Done);
        Assert.Equal(home, heli.Transform.Position);
        Assert.False(heli.MainRotor!.GetChild(3).GameObject.ActiveSelf);
        v.M.FailMission = false;
        // The passenger gets out, so that a stale departure of the run before would fail the mission.
        EngineObject.DestroyImmediate(v.Seat(1).Find("PESSAGER")!.GetChild(0).GameObject);
        // Longer than the start delay, the door countdown and the departure wait together (3 + 4 +
        // 5 s at about their full length), so a leftover of any of them would show.
        v.Host.RunSeconds(12f);
        Assert.False(v.M.FailMission);
        Assert.False(heli.Starting);
        Assert.Equal(Motion.Stop, heli.transportMotion);
        // A second run from scratch goes the whole way.
        v.Sit(1);
        // The pilot never left seat 0, and sitting there does not start the vehicle again after a
        // reset, so the command is given directly.
        heli.PilotCommando(1, v.Seat(0));
        v.RunUntil(Motion.Go, 40f);
        Assert.True(heli.Done);
        Assert.False(v.M.FailMission);
    }
}
