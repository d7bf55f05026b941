/*
 * Plays the vehicles of the shipped scenes: the car park's escape car, which a survivor gets
 * running, and the office roof's helicopter. The car tests wait for GameIsReady, create a survivor
 * and wait for it too before giving it a command, then follow the job from DoingJob through
 * Starting and a growing progress. The order comes straight from FollowCommand or, in one test,
 * from a story. The save test runs two hosts in turn over one data folder. The helicopter test
 * checks what is authored and that the machine rests while nobody is seated.
 */
using Dravik.Manager;
using Dravik.Vechile;
using Engine;
using Game.Tests.Flow;
using Motion = Dravik.Vechile.TransporterBehaviour.TransportMotion;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Vehicles;

public class ShippedVehicleTests
{
    /// <summary>
    /// Keeps zombies out of a test in two steps: the points' Loaded count is pushed far beyond
    /// their spawn limits, then the zombies already listed are taken out with their objects. Only
    /// the points in CurrentPos are changed, so call it once the scene's play has begun.
    /// </summary>
    private static void NoZombies(GameManager m)
    {
        foreach (var point in m.CurrentPos) point.Loaded = 1000;
        // The loop walks a copy, because ListingPlayers with false takes entries out of the list,
        // and changing a list while it is enumerated throws.
        foreach (var entry in m.AllPlayer.ToArray())
            if (entry.ThePlayer != null && entry.ThePlayer.isZombie)
                m.ListingPlayers(false, entry.ThePlayer, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
    }

    [Fact]
    public void The_car_parks_escape_car_is_started_by_a_survivor_at_its_bonnet_and_then_starts_its_story()
    {
        using var shipped = new Game.Tests.Fixtures.ShippedContent();
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        // No zombies this time: the job is what is looked at, not the holding off.
        NoZombies(m);
        // The player stands where it is while the survivor works.
        m.MainPlayer!.GetComponent<Rigidbody>()!.IsKinematic = true;
        var car = GameObject.Find("EscapeCar")!.GetComponent<TransporterBehaviour>()!;
        Assert.Equal(TransporterBehaviour.TransportType.None, car.transportType);
        // The survivor is created on the first seat's own position, so no walk across the deck
        // delays the job.
        var spot = car.Pessager[0].PosObject!;
        var npc = m.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, spot.Position, System.Numerics.Vector3.Zero, m.GameFloors[0].SceneFloor!,
            100f, 2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!
            .GetComponent<Dravik.Player.NPCBehaviour>()!;
        // The command is held back until the survivor reports ready, since creating it does not
        // make it ready in the same frame.
        shipped.Host.RunUntil(() => npc.Me!.IsReady, 2f, "the survivor is ready");
        // Arriving at the spot gives the job order at once.
        npc.FollowCommand(6, m.DkControl, "SRV01|DoingJob|POINT1#", myCommand.Free, car.GameObject);
        shipped.Host.RunUntil(() => npc.Commando == myCommand.DoingJob, 15f, "the survivor takes up the job");
        shipped.Host.RunUntil(() => car.Starting, 4f, "the engine is being worked on");
        shipped.Host.RunSeconds(2f);
        Assert.True(car.myAudio!.IsPlaying, "the crank's loop plays");
        // Progress is a fraction of the job. Two seconds of work must give 0.05 to 0.2, so at a
        // steady pace the whole job would last between 10 and 40 seconds.
        Assert.True(car.Motion is > 0.05f and < 0.2f, $"progress {car.Motion}");
        shipped.Host.RunUntil(() => car.Done, 25f, "the engine runs");
        Assert.False(m.FailMission);
        // Motion here is the alias for the TransportMotion enum, while car.Motion above is the
        // progress number.
        Assert.Equal(Motion.Go, car.transportMotion);
        shipped.Host.RunUntil(() => m.CurrentGameStory != null && m.CurrentGameStory!.MissionID == "VEH_CARPARK_CAR", 3f, "the car's story starts");
        shipped.Host.RunUntil(() => npc.Commando == myCommand.JobDone, 20f, "the survivor ends its job");
    }

    [Fact]
    public void The_car_parks_dark_sends_the_following_survivor_to_the_escape_car_whose_job_then_runs()
    {
        using var shipped = new Game.Tests.Fixtures.ShippedContent();
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        m.MainPlayer!.GetComponent<Rigidbody>()!.IsKinematic = true;
        // This survivor starts one unit beside the player and not at the car, so taking up the job
        // shows that the story really sent it there.
        var npc = m.PlayerLoader!.LoadCharacterAssets("SRV01", "SRV01", true, m.MainPlayer.Transform.Position + new System.Numerics.Vector3(1f, 0, 0), System.Numerics.Vector3.Zero,
            m.GameFloors[0].SceneFloor!, 100f, 2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!
            .GetComponent<Dravik.Player.NPCBehaviour>()!;
        shipped.Host.RunUntil(() => npc.Me!.IsReady, 2f, "the survivor is ready");
        // The survivor is first registered as follower and then told to follow, before the story
        // runs, because the story's order is meant for whoever follows the player.
        m.DkControl!.SetFollower(1, npc, null);
        npc.FollowCommand(1, m.DkControl, null, myCommand.Free, null);
        var car = GameObject.Find("EscapeCar")!.GetComponent<TransporterBehaviour>()!;
        // The lights go out on the ramp: a zombie comes for the player, and the survivor goes for the car.
        m.RunStory(true, null, "C01_POWERCUT", false);
        shipped.Host.RunUntil(() => npc.Commando == myCommand.DoingJob, 25f, "the survivor takes up the job at the car");
        // The story's order must lead to the same seat object that the car holds first, not merely
        // to a place near it.
        Assert.Same(car.Pessager[0].PosObject, npc.SpotPoint);
        shipped.Host.RunUntil(() => car.Starting, 4f, "the engine is being worked on");
        shipped.Host.RunSeconds(2f);
        Assert.True(car.Motion > 0f);
        // No save while the follower works out in the open: the job runs on.
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        // No frame has run since SaveGame, so this shows the refusal comes within the call itself;
        // the missing save text shows that nothing was written up either.
        Assert.False(m.isSaving);
        Assert.Null(m.LastSaveText);
        // Progress is sampled after the refused save, so the later comparison counts only work
        // done since then.
        float before = car.Motion;
        shipped.Host.RunSeconds(1f);
        Assert.True(car.Motion > before, "the job goes on after the refused save");
    }

    [Fact]
    public void A_save_in_the_middle_of_the_car_job_loads_with_the_car_at_rest_and_the_story_still_to_come()
    {
        // The folder is declared outside both host blocks, so it outlives the first host and the
        // second one finds the save in it.
        using var data = new TestSupport.TempFolder("dk-veh-job");
        using (var shipped = new Game.Tests.Fixtures.ShippedContent(data.Path))
        {
            shipped.Host.LoadScene("CarPark");
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            shipped.Host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
            // The save is what is looked at: the new game's sleepers by the car stay out of it.
            NoZombies(m);
            m.MainPlayer!.GetComponent<Rigidbody>()!.IsKinematic = true;
            var car = GameObject.Find("EscapeCar")!.GetComponent<TransporterBehaviour>()!;
            var spot = car.Pessager[0].PosObject!;
            var npc = m.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, spot.Position, System.Numerics.Vector3.Zero, m.GameFloors[0].SceneFloor!,
                100f, 2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!
                .GetComponent<Dravik.Player.NPCBehaviour>()!;
            shipped.Host.RunUntil(() => npc.Me!.IsReady, 2f, "the survivor is ready");
            npc.FollowCommand(6, m.DkControl, "SRV01|DoingJob|POINT1#", myCommand.Free, car.GameObject);
            // Saving at just over 0.3 leaves a clear margin on both sides: the job has plainly
            // begun, and the car is not done when the save ends.
            shipped.Host.RunUntil(() => car.Motion > 0.3f, 30f, "the job is a third done");
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            // An accepted save runs on over several frames, so its text is checked only after
            // isSaving has dropped.
            shipped.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            Assert.NotNull(m.LastSaveText);
            Assert.False(car.Done);
        }
        using (var shipped = new Game.Tests.Fixtures.ShippedContent(data.Path))
        {
            shipped.Host.LoadScene("CarPark");
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            shipped.Host.RunUntil(() => m.GameIsReady, 5f, "the saved game is back");
            // Two more seconds give a job that wrongly resumed after the load time to show itself
            // in the checks below.
            shipped.Host.RunSeconds(2f);
            var car = GameObject.Find("EscapeCar")!.GetComponent<TransporterBehaviour>()!;
            // A vehicle keeps nothing across a load: at rest, its power bar gone, its story not yet told.
            Assert.Equal(Motion.Stop, car.transportMotion);
            // Progress was above 0.3 when saved, so zero shows that it was not carried over.
            Assert.Equal(0f, car.Motion);
            Assert.False(car.Starting);
            Assert.False(car.Done);
            Assert.False(m.FailMission);
            Assert.False(m.gameStory.Find(s => s.MissionID == "VEH_CARPARK_CAR")!.MissionComplete);
            var bar = m.MainCanvas!.Transform.Find("VehiclePower");
            // The bar may be missing altogether or present but switched off; both count as gone.
            Assert.True(bar == null || !bar!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_office_roof_helicopter_is_authored_with_its_seats_flight_and_ending()
    {
        using var g = new GameSceneHost();
        // On the roof, a floor of its own that stands switched off while the player is in the lobby.
        var top = g.Manager.GameFloors[3].SceneFloor!;
        var heli = top.Find("ALL_DOORS/Helicopter")!.GameObject.GetComponent<TransporterBehaviour>()!;
        Assert.Equal(TransporterBehaviour.TransportType.Helicopter, heli.transportType);
        Assert.Equal(4, heli.Pessager.Count);
        Assert.True(heli.Pessager[0].isActive);
        Assert.Equal(3, heli.VehicleWay.Count);
        Assert.Equal("VEH_ROOF_HELICOPTER", heli.RunStory);
        Assert.Equal(1, heli.InStoryIndex);
        Assert.All(heli.Pessager, s => Assert.NotNull(s.PosObject!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()));
        // The helicopter names its story by a plain string, so a misspelt id would only show at
        // run time; this ties it to an entry in the story list.
        Assert.Contains(g.Manager.gameStory, s => s.MissionID == heli.RunStory);
        // Still, under its map dot with the blades at rest, until its pilot is seated.
        g.Manager.ChangeLocation(3, false);
        g.Host.RunSeconds(2f);
        Assert.Equal(Motion.Stop, heli.transportMotion);
        // One reset after two seconds on the roof shows that the frames spent waiting do not keep
        // resetting the helicopter.
        Assert.Equal(1, heli.ResetCount);
        var dot = g.Manager.MainMap!.Transform.Find("Helicopter")!;
        Assert.False(dot.Find("Blades_ON")!.GameObject.ActiveSelf);
    }
}
