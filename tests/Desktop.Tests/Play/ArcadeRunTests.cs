using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;
using Dravik.Weapon.Item;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ArcadeRun.input played from the executable's start scene, the title menu, headless
/// with the desktop controls, on a story save whose bag holds a pistol and its rounds, which the stage hands the player: the
/// arcade menu, the lobby stage, zombies shot with the pistol, the results panel, Next and the arcade menu again with the coins added.
/// </summary>
public sealed class ArcadeRunTests
{
    /// <summary>A story save as the game writes it, whose bag holds a pistol, its rounds and a medicine.</summary>
    public static string Save => DKUtils.ProjectHeader + "¤\r\nITEM_ON_BAG●\r\nMedicin◊1◊◊1◊◊◊False◊0\r\n¤\r\nWEAPON_ON_BAG●\r\nBarettaM9◊12◊GetOnGame\r\n¤\r\n" +
        "AMMO_ON_BAG●\r\nHandgun◊240\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\n¤\r\nAMMO_ON_BOX●\r\n¤\r\n" +
        "PLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100◊Level1◊None◊0|0|0◊0|0|0◊False◊True◊0◊12/24/2026 08:10:00◊0◊◊False\r\n¤\r\n" +
        "FILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n12/24/2026 08:00:00\r\n∞\r\nSRV01◊line\r\n¤\r\nDONE●\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n";

    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ArcadeRun.input"));

    private static Transform MenuPart(string path) => GameObject.Find("ArcadeMenu")!.Transform.Find(path)!;

    private static System.Numerics.Vector2 Centre(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new System.Numerics.Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    [Fact]
    public void The_scripted_run_plays_a_stage_from_the_title_menu_and_its_coins_reach_the_menu()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-arcade-run", Guid.NewGuid().ToString("N"));
        using (var engine = MenuRunTests.Engine(data))
        using (var host = new HeadlessHost(engine))
        {
            DKUtils.InitializeUtilities(false);
            GameManager.StoreSaveFile(DKUtils.FileNameFix("GameData", true), Save);
            engine.Scenes.LoadScene(Dravik.GameSetup.StartScene);
            host.Script = InputScript.Parse(Script);
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "ArcadeMenu", 12f, "the arcade button opens the arcade menu");
            Assert.True(engine.Time.FrameCount < 590, $"the arcade menu at frame {engine.Time.FrameCount}");
            host.RunFrames(610 - engine.Time.FrameCount);
            Assert.Equal("OFFICE_LOBBY", GameObject.Find("ArcadeMenu")!.GetComponent<ArcadeManager>()!.pageContentSelected!.ID);
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "DKOffice", 6f, "Start loads the lobby stage");
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => m.GameIsReady, 10f, "the stage is in play");
            Assert.True(m.isArcade);
            Assert.True(engine.Time.FrameCount < 990, $"in play at frame {engine.Time.FrameCount}");
            var counters = EngineObject.FindObjectOfType<PlayerManager>()!;
            // The stage gives the player what the story bag holds.
            Assert.Contains(m.DkControl!.WeaponOnBag, w => w.TypeOfWeapon == WeaponTipe.BarettaM9);
            host.RunUntil(() => GameObject.Find("ArcadeCountingPoint") != null, 150f, "the run ends with the results panel");
            Assert.True(counters.Kill >= 1 && counters.ShotOnTarget >= 1, $"zombies were shot: {counters.Kill} kills, {counters.ShotOnTarget} hits");
            float won = counters.GetCoint;
            var panel = GameObject.Find("ArcadeCountingPoint")!.Transform;
            var next = panel.Find("cmdNext")!.GetComponent<Button>()!;
            host.RunUntil(() => next.Interactable, 8f, "the coins are counted");
            Assert.Equal(counters.Kill.ToString(), panel.Find("Statistic/Stats/KillZombies/Value")!.GetComponent<Text>()!.Value);
            int kills = counters.Kill;
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "ArcadeMenu", 10f, "Next returns to the arcade menu");
            host.RunFrames(3);
            Assert.Equal(DKUtils.Currency(won), MenuPart("Arcade/lblCoint/lblCointMoney").GetComponent<Text>()!.Value);
            var stored = ArcadeData.Parse(ArcadeData.ReadText())!;
            Assert.Equal((won, kills), (stored.Coins!.Value, stored.Records.Single(r => r.ArcadeID == "OFFICE_LOBBY").Kills));
        }
        Directory.Delete(data, true);
    }
}
