using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Vechile;
using Engine;
using Engine.Desktop;
using TestSupport;

namespace Desktop.Tests.Play;

/// <summary>
/// The end of the office's story played by the committed input script RoofRun.input with the desktop controls,
/// from a save taken in the upper floor's stairwell after the radio talk: the roof key in the bag and the four
/// survivors following. The player uses the key on the roof door, waits at it for the survivors and goes up,
/// walks towards the helicopter, and the survivors climb in; the flight leads into the ending.
/// </summary>
public sealed class RoofRunTests
{
    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "RoofRun.input"));

    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    /// <summary>The save the run starts from, made on <paramref name="data"/>: the office's story played up to the
    /// radio talk (its stories done and the barricade in front of the roof door cleared, as they leave it), the
    /// player in the upper floor's stairwell facing the roof door with the roof key, the survivors following
    /// from the floor's safe spot.</summary>
    internal static void MakeSave(string data)
    {
        using var engine = SaveRunTests.Engine(data, openingSeen: true);
        using var host = new HeadlessHost(engine);
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "play has begun");
        int upper = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        m.ElevatorIndicatorButton(false, true, false, false, null, upper);
        host.RunUntil(() => m.CurrentFloorIndex == upper && !m.ImgFadeScreen!.GameObject.ActiveSelf, 8f, "the upper floor is reached");
        var floor = m.GameFloors[upper].SceneFloor!;
        foreach (var story in m.gameStory)
        {
            story.MissionComplete = true;
            if (story.MissionID == "SRV04_RADIO") break;
        }
        var barricade = floor.Find("STORY/RoofBarricade")!;
        m.ListingGameObjectStory(new StoryTriggerAction(barricade.GameObject.InstanceId, barricade, "Floor3_Upper/STORY/RoofBarricade", null, false, MissionEvent.DestroyObject), false);
        var control = m.DkControl!;
        // The backpack from the lobby, with the roof key from the storage room in it.
        control.BagLevel = LevelOf.Level2;
        control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, DKUtils.FindItemID(ItemTipe.Key, 1, WeaponTipe.None), 1, "KEY.ROOF", 1, 0.1f, 0f, ItemCategory.Item,
            WeaponTipe.None, "DKOffice.Floor3_Upper.ITEM3", null, reusage: false));
        var safe = floor.Find("ALL_NAVSTACLE/SAFE_POINT")!;
        var offsets = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) };
        var survivors = new List<NPCBehaviour>();
        for (int i = 0; i < 4; i++)
        {
            string id = "SRV0" + (i + 1);
            var go = m.PlayerLoader!.LoadCharacterAssets(id, id, true, safe.Position + offsets[i], Vector3.Zero, floor, 100f, 2.5f, -1, null, null, 1f, 1,
                EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
            survivors.Add(go.GetComponent<NPCBehaviour>()!);
        }
        host.RunUntil(() => survivors.All(s => s.Me!.IsReady), 4f, "the survivors are dressed");
        foreach (var s in survivors)
        {
            control.SetFollower(1, s, null);
            s.FollowCommand(3, control, null, myCommand.None, null);
        }
        host.RunUntil(() => survivors.All(s => s.isSafe), 4f, "the survivors stand on the safe spot");
        foreach (var s in survivors) s.FollowCommand(1, control, null, myCommand.None, null);
        var player = control.Transform;
        player.Position = floor.Position + new Vector3(10.2f, 0.05f, 3.2f);
        player.Rotation = MathX.Euler(0f, 0f, 0f);
        host.RunFrames(2);
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        Assert.NotNull(m.LastSaveText);
    }

    /// <summary>A lesson that came up by itself earlier (the one on pushing, as the rifle's rounds bring it) still
    /// stands while the player walks to the roof door: the one Enter at the door's key button opens the backpack on
    /// the keys, as it does without the lesson.</summary>
    [Fact]
    public void One_Enter_at_the_roof_doors_key_button_opens_the_backpack_though_a_lesson_stands_open()
    {
        using var folder = new TempFolder("dk-roof-enter");
        MakeSave(folder.Path);
        using var engine = SaveRunTests.Engine(folder.Path);
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse("300 key W down\n455 key W up\n480 press Enter\n") };
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "the saved game is back");
        m.TutorialCheck("Tut_PushDef", false);
        var display = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        host.RunUntil(() => engine.Time.FrameCount >= 478, 20f, "the walk to the roof door");
        Assert.True(display.Find("Dialog/cmdKey")!.GameObject.ActiveInHierarchy, "the roof door's key button shows");
        Assert.False(display.Find("MainCanvas/ElevatorIndicator")!.GameObject.ActiveSelf);
        host.RunUntil(() => engine.Time.FrameCount >= 500, 5f, "the Enter");
        Assert.True(display.Find("Dialog/MyItemDialog")!.GameObject.ActiveInHierarchy, "the backpack opened on the first Enter");
    }

    [Fact]
    public void The_scripted_run_takes_the_survivors_up_to_the_roof_into_the_helicopter_and_the_flight_into_the_ending()
    {
        using var folder = new TempFolder("dk-roof-run");
        var data = folder.Path;
        MakeSave(data);
        using var engine = SaveRunTests.Engine(data);
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) };
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "the saved game is back");
        // The helicopter's seat doors keep no record in the save: the load finds nothing it cannot place.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("saved door", StringComparison.Ordinal));
        int roof = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor4_Roof");
        host.RunUntil(() => m.CurrentFloorIndex == roof, 40f, "the roof door is opened with the key and the way up taken");
        var heli = GameObject.Find("Helicopter")!.GetComponent<TransporterBehaviour>()!;
        host.RunUntil(() => m.gameStory.Find(s => s.MissionID == "DK01_ROOF")!.MissionComplete, 40f, "the roof's talk plays");
        // The player walks into the cabin after them and is aboard before the departure.
        var body = m.MainPlayer!.GameObject;
        host.RunUntil(() => !body.ActiveSelf, 60f, "the player climbs aboard");
        Assert.False(heli.Done);
        host.RunUntil(() => heli.Done, 90f, "the survivors board and the helicopter departs");
        Assert.All(heli.Pessager, s => Assert.Equal(1, s.PosObject!.Find("PESSAGER")!.ChildCount));
        // Aboard there is nothing to steer: the play display is off for the flight.
        Assert.False(m.MainCanvas!.ActiveSelf);
        host.RunUntil(() => m.TheENDGame, 150f, "the flight leads into the ending");
        Assert.False(m.FailMission);
        Assert.False(m.MainCanvas!.ActiveSelf);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("cannot play a disabled", StringComparison.Ordinal));
    }
}
