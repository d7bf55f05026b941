using System.Collections.Concurrent;
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of the item prompts: the grab icon over the reception note, its pick-up panel,
/// the note read in English and in Indonesian (under the walk of <see cref="FileRunTests"/>), and the give menu
/// over a follower.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class FileWindowTests
{
    /// <summary>Sets the language at the start, or brings a follower and a medicine and opens the give menu.</summary>
    private sealed class Stager : Behaviour
    {
        public bool Bahasa;
        public bool Give;
        private NPCBehaviour? _npc;

        protected override void Update()
        {
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            if (Time.FrameCount == 2) m.UseBahasa = Bahasa;
            if (!Give && m.GameIsReady && m.DkControl != null && m.DkControl.BagLevel == LevelOf.Level0)
            {
                // What picking up a backpack gives: the walk reads the note in the backpack's Files tab.
                m.DkControl.BagLevel = LevelOf.Level1;
                m.DkControl.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level1);
            }
            if (!Give || m.DkControl == null) return;
            var player = m.DkControl!;
            if (Time.FrameCount == 60)
            {
                var floor = m.GameFloors[m.CurrentFloorIndex].SceneFloor!;
                var at = player.Transform.Position + player.Transform.Forward * 1.6f + player.Transform.Right * 0.6f;
                var go = m.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, at, new Vector3(0, player.Transform.EulerAngles.Y + 180f, 0), floor, 100f, 2.5f, -1,
                    null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
                _npc = go!.GetComponent<NPCBehaviour>();
                player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, null, 2, 0f, 0f, ItemCategory.Consumable, WeaponTipe.None, null, null, false));
                player.ItemsOnBag.Add(new ItemInfo(ItemTipe.AntiInfection, "ANTIINFECTION1", 1, null, 1, 0f, 0f, ItemCategory.Consumable, WeaponTipe.None, null, null, false));
            }
            if (Time.FrameCount == 150 && _npc != null)
            {
                player.SetFollower(1, _npc, null);
                _npc!.FollowCommand(3, player, null, myCommand.None, null);
                player.SetFollower(8, _npc, null);
            }
            if (Time.FrameCount == 170) GameObject.Find("ControllerDKThirdPerson")!.GetComponentInChildren<DKJoystick>(true)!.OpenGiveMenu(true, _npc, null);
        }
    }

    /// <summary>Each picture and the frame of its play it shows; the pictures of one play (its language, and
    /// whether it is the give menu's) come from one run of it, which stops at its last picture.</summary>
    public static TheoryData<string, int, bool, bool> Pictures => new()
    {
        { "file-prompt", 470, false, false },
        { "file-pickup", 530, false, false },
        { "file-notice", 578, false, false },
        { "file-english", 720, false, false },
        { "file-bahasa", 720, true, false },
        { "give-menu", 200, false, true },
    };

    private static readonly ConcurrentDictionary<(bool Bahasa, bool Give), Lazy<bool>> s_plays = new();

    private static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_item_prompts_and_the_document_viewer_draw(string name, int frames, bool bahasa, bool give)
    {
        var shots = Pictures.Where(p => (bool)p[2] == bahasa && (bool)p[3] == give).ToDictionary(p => (int)p[1], p => Shot((string)p[0]));
        Assert.Equal(Shot(name), shots[frames]);
        var play = s_plays.GetOrAdd((bahasa, give), _ => new Lazy<bool>(() => Play(bahasa, give, shots)));
        WindowThread.Run(() => _ = play.Value);
        Assert.True(File.Exists(Shot(name)));
    }

    private static bool Play(bool bahasa, bool give, IReadOnlyDictionary<int, string> shots)
    {
        Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots"));
        using var engine = OfficeWindow.ScriptedEngine("dk-file-window");
        engine.Scenes.LoadScene("DKOffice");
        // As in the headless walk: the opening counts as seen, so the walk is not held up by it.
        ScriptedRun.OpeningSeen();
        var stager = new GameObject("Stager").AddComponent<Stager>();
        stager.Bahasa = bahasa;
        stager.Give = give;
        var script = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "FileRun.input");
        using var host = new DesktopHost(engine)
        {
            Width = 1280,
            Height = 720,
            FrameDelta = 1f / 60f,
            Script = give ? null : InputScript.Parse(File.ReadAllText(script)),
        };
        host.RunWithShots(engine, shots);
        return true;
    }
}
