using System.Numerics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using TestSupport;

namespace Desktop.Tests.Play;

/// <summary>
/// The upper floor's hint signs played by the committed input script HintSignRun.input with the desktop
/// controls, from a save taken inside the server room: the load shows the amber signs over the roof key and
/// the server room's log again (the object adjuster's follow-ups), and the player walks to the log and takes
/// it, its sign with it.
/// </summary>
public sealed class HintSignRunTests
{
    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    private static Transform Upper(GameManager m) => m.GameFloors.First(f => f.SceneFloor!.Name == "Floor3_Upper").SceneFloor!;

    /// <summary>The save the run starts from, made on <paramref name="data"/>: the player inside the server room,
    /// 2 m south of the log and half a metre to its east, facing north.</summary>
    internal static void MakeSave(string data)
    {
        using var engine = SaveRunTests.Engine(data, openingSeen: true);
        using var host = new HeadlessHost(engine);
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "play has begun");
        ScriptedRun.ClearZombies(m);
        int upper = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        m.ElevatorIndicatorButton(false, true, false, false, null, upper);
        host.RunUntil(() => m.CurrentFloorIndex == upper && !m.ImgFadeScreen!.GameObject.ActiveSelf, 8f, "the upper floor is reached");
        ScriptedRun.ClearZombies(m);
        var player = m.DkControl!.Transform;
        player.Position = Upper(m).Position + new Vector3(0.5f, 0.05f, 4.4f);
        player.Rotation = MathX.Euler(0f, 0f, 0f);
        host.RunFrames(2);
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        Assert.NotNull(m.LastSaveText);
    }

    [Fact]
    public void The_load_shows_the_signs_again_and_the_log_taken_takes_its_sign()
    {
        using var folder = new TempFolder("dk-hint-run");
        var data = folder.Path;
        MakeSave(data);
        using var engine = SaveRunTests.Engine(data, openingSeen: true);
        using var host = new HeadlessHost(engine)
        {
            Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "HintSignRun.input"))),
        };
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "the save is loaded");
        ScriptedRun.ClearZombies(m);
        var log = Upper(m).Find("ALL_ITEM/ITEMS/Files_FILES")!;
        Assert.True(log.Find("ITEM_POINT")!.GameObject.ActiveInHierarchy, "the log's sign is up after the load");
        Assert.True(Upper(m).Find("ALL_ITEM/ITEMS/Key_ROOF/ITEM_POINT")!.GameObject.ActiveSelf, "so is the roof key's");

        host.RunFrames(350 - engine.Time.FrameCount);
        Assert.Contains("DKOffice.Floor3_Upper.ITEM4", m.GetItem);
        Assert.True(log == null, "the log and its sign left the floor");
        Assert.Contains(m.DkControl!.FilesOnBag, f => f.ID == "FILE_SERVERROOM");
    }
}
