/*
 * Checks that a scene exported with GameManager.ExportScene loads again as the same scene.
 * ExportHost starts a scene in a headless engine, optionally with an earlier export laid over the
 * shipped content, and waits until play has begun. ReadBack then turns what the game's readers
 * built into lines of text, so that two engines can be compared without sharing objects. The round
 * trip runs shipped content, export, second engine, then compares both the read-back and a second
 * export; a last test plays the office's opening on exported files.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The authoring export of a running scene, read back through the scene's own readers.</summary>
public class SceneExportTests
{
    /// <summary>A scene started as a new game on the shipped content, with a content folder of its own
    /// searched first.</summary>
    private sealed class ExportHost : IDisposable
    {
        /// <summary>
        /// Holds both the content overlay and the engine's data folder, so hosts share no files
        /// with each other.
        /// </summary>
        private readonly TempFolder _root = new("dk-export-tests");

        /// <summary>
        /// The overlay files must be on disk before the scene loads, since the scene's readers take
        /// their data from them. The constructor returns only once the manager reports the game
        /// ready, so callers can read or export at once.
        /// </summary>
        public ExportHost(string scene, SceneExport? overlay = null)
        {
            Content = _root.Sub("content");
            Directory.CreateDirectory(Path.Combine(Content, "Files"));
            if (overlay is not null)
            {
                // Written under the file name the export itself reports, so that it hides the
                // shipped file of the same name.
                File.WriteAllText(Path.Combine(Content, "Files", overlay.SceneItemFile + ".txt"), overlay.SceneItemText);
                File.WriteAllText(Path.Combine(Content, "Files", overlay.StoryFile + ".txt"), overlay.StoryText);
            }
            Directory.CreateDirectory(_root.Sub("data"));
            // The content order decides which file wins: the own folder stands before the shipped
            // one, and whatever it lacks is still found there. The fixed seed gives the hosts of a
            // comparison the same random start.
            Host = new HeadlessHost(TestEngines.Options(_root.Sub("data"), seed: 1, Content, TestEngines.ShippedContent));
            Host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(Host.Engine);
            Host.LoadScene(scene);
            Manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            Host.RunUntil(() => Manager.GameIsReady, 20f, "play has begun");
        }

        public string Content { get; }
        public HeadlessHost Host { get; }
        public GameManager Manager { get; }

        /// <summary>
        /// The engine is shut down before its folder is deleted, because its data and content lie
        /// inside it.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            _root.Dispose();
        }
    }

    /// <summary>
    /// Two decimals with a dot in any culture, so 1.234 gives "1.23" and 2 gives "2". Small
    /// differences from writing numbers as text and parsing them again mostly vanish here.
    /// </summary>
    private static string R(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    private static string R(Vector3 v) => R(v.X) + "|" + R(v.Y) + "|" + R(v.Z);

    /// <summary>
    /// Names from the root down, joined by "/", such as "A/B/C" for C under B under A. A path
    /// identifies an object across two engines, where references and instance ids can't be
    /// compared; a missing transform gives "-".
    /// </summary>
    private static string PathOf(Transform? t)
    {
        if (t == null) return "-";
        var p = t.Name;
        for (var up = t.Parent; up != null; up = up.Parent) p = up.Name + "/" + p;
        return p;
    }

    /// <summary>What the readers made of the scene's data, ids and item object names aside (the export
    /// renumbers them).</summary>
    private static List<string> ReadBack(GameManager m)
    {
        // Order counts, because the caller compares the lines as one joined text. Lines indented
        // by two spaces belong to the unindented line above them.
        var s = new List<string> { "scene " + m.SceneName + " " + m.StartOnLightMap };
        foreach (var f in m.GameFloors)
        {
            s.Add($"floor {PathOf(f.SceneFloor)} {f.FloorName} {f.AreaSetting} {f.StrData}");
            foreach (var t in f.Transport ?? new())
                s.Add($"  transport {PathOf(t.TransformPoint)} {t.IsElev} " + string.Join(",", (t.DestinationPoint ?? new()).Select(d => $"{PathOf(d.PartObject)}|{d.Index}|{d.PartName}")));
            foreach (var d in f.RuleOfTheDoor ?? Array.Empty<PosAndDoors>()) s.Add($"  door set {PathOf(d.PosObject)} {d.isActive}");
            foreach (var group in new[] { "ITEMS", "WEAPONS", "AMMO" })
            {
                // A floor may lack a group; it then adds no lines instead of failing.
                var g = f.SceneFloor!.Find("ALL_ITEM/" + group);
                foreach (var c in g == null ? new List<Transform>() : g.Children.ToList())
                {
                    var item = c.GameObject.GetComponent<ItemBehavior>();
                    // A placed item carries its data in either of two components, and ItemBehavior
                    // is asked first. Children with neither, or without data, are skipped below.
                    var info = item != null ? item.itemInfo : c.GameObject.GetComponent<ThrowItemBehavior>()?.itemInfo;
                    if (info is null) continue;
                    var line = $"  {group} {info.TypeOfItem} {info.ItemID} {info.SpecificIndex} '{info.TheCode}' {info.Value} {info.Category} {info.Weapon} '{info.CustomIcon}' {info.Reusage} {R(c.Position)} {R(c.EulerAngles.Y)}";
                    // The door and story rules exist only on ItemBehavior, so thrown items end
                    // their line before them.
                    if (item != null)
                        line += $" doors {string.Join(",", item.GetRuleByDoor.Select(PathOf))} {item.RuleOpenLock} {item.RuleOpenDoor} stories {string.Join(",", item.GetRuleByStory)} next '{item.NextMission}' rounds {item.weaponItem?.BulletValue}";
                    s.Add(line);
                }
            }
            var players = f.SceneFloor!.Find("ALL_PLAYER");
            foreach (var c in players == null ? new List<Transform>() : players.Children.ToList())
            {
                // Only characters with an NPCBehaviour are listed; zombies appear as a count on
                // their spawn point's line.
                if (c.GameObject.GetComponent<NPCBehaviour>() == null) continue;
                var body = c.GameObject.GetComponent<Player_RagdollManager>()!;
                s.Add($"  character {c.Name} {body.Healty} {R(c.Position)} {R(c.EulerAngles.Y)}");
            }
        }
        foreach (var list in m.PointPos)
            foreach (var p in list.PosPoint ?? new())
                s.Add($"spawn {PathOf(list.Floor)} {p.PosObject?.Name} '{p.Max_Enemy_Stdby_Idle_Walk_Sleep}' {p.MinRandom} {p.MaxRandom} '{p.ChrtrGroup}' "
                    + $"{string.Join(",", (p.PosLoad ?? new()).Select(x => x.Name))} {string.Join(",", p.DefaultAttack ?? new())} zombies {p.Players?.Count ?? 0}");
        foreach (var page in m.MainMap!.Transform.Find("DOORS_MAP")!.Children)
            foreach (var mark in page.Children)
            {
                // A mark's place depends on its anchors, pivot, size and offset together, so all
                // of them are compared; a mark without a text leaves those two fields blank.
                var r = (RectTransform)mark;
                var text = mark.GameObject.GetComponentInChildren<Text>(true);
                s.Add($"mark {page.Name} {mark.Name} {r.SizeDelta} {r.AnchorMax} {r.AnchorMin} {r.Pivot} {r.AnchoredPosition} {R(r.LocalEulerAngles.Z)} {text?.Value} {text?.FontSize}");
            }
        foreach (var g in m.gameStory)
        {
            s.Add($"story {g.PlayerID} {g.MissionID} {g.SceneID} {g.UseFade} {g.CanSkip} {g.EnterMission} '{g.MissionDesc}'");
            // A missing list and an empty one read the same here, so a track that comes back empty
            // instead of null is no difference.
            string Tracks(List<DualLanguage>? t) => string.Join(" / ", (t ?? new()).Select(d => $"{d.ID}|{d.English}|{d.Bahasa}|{d.FloatTime}|{d.Index}"));
            s.Add("  tracks " + Tracks(g.Conversation) + " # " + Tracks(g.IKSetting) + " # " + Tracks(g.CameraSetting) + " # " + Tracks(g.AudioTrack));
            s.Add("  doors " + string.Join(",", (g.RuleOfTheDoor ?? new()).Select(r => PathOf(r.DoorRule) + " " + r.DoorDone)) + " rules " + string.Join(",", g.RuleOfStory ?? new()));
            foreach (var i in g.ItemOnConvers ?? new())
                s.Add($"  item {i.TypeOfItem} {i.SpecificIndex} '{i.TheCode}' {i.Value} '{i.CustomIcon}' {i.Weapon}");
            foreach (var t in g.AfterEnd ?? new())
                s.Add($"  task {t.GameEvent} '{t.DestinationTag}' {string.Join("♠", t.PlayerInterAction ?? Array.Empty<string>())}");
        }
        return s;
    }

    /// <summary>The time stamp of a spawn point's zombie line is the clock of the moment it spawned.</summary>
    private static string WithoutClock(string text) => Regex.Replace(text, @"◊\d+/\d+/\d+ \d+:\d+:\d+◊", "◊(time)◊");

    [Theory]
    [InlineData("DKOffice")]
    [InlineData("CarPark")]
    public void An_exported_scene_reads_back_as_the_shipped_one_and_exports_again_the_same(string scene)
    {
        List<string> shipped;
        SceneExport first;
        // The first engine is disposed before the second starts, as GameObject.Find in the host is
        // static and must meet only the scene under test.
        using (var a = new ExportHost(scene))
        {
            shipped = ReadBack(a.Manager);
            first = a.Manager.ExportScene();
        }
        // A scene's record opens with its name, followed by "●" on a line of its own.
        Assert.Contains(scene + "\r\n●\r\n", first.SceneItemText);
        // Other scenes' records are kept as they are.
        Assert.Equal(Regex.Matches(ShippedFile(first.SceneItemFile), "∞").Count, Regex.Matches(first.SceneItemText, "∞").Count);

        using var b = new ExportHost(scene, first);
        // Proves that the second engine really reads the export. If the overlay were not picked
        // up, both sides would come from the shipped files and the comparison below would pass
        // without testing anything.
        Assert.Equal(first.SceneItemText, b.Host.Engine.Resources.Load<TextAsset>("Files/" + first.SceneItemFile)!.Text);
        var exported = ReadBack(b.Manager);
        // Guards against two empty read-backs being equal: items and spawn points must have come
        // through.
        Assert.Contains(exported, l => l.StartsWith("  ITEMS ", StringComparison.Ordinal));
        Assert.Contains(exported, l => l.StartsWith("spawn ", StringComparison.Ordinal));
        Assert.Equal(string.Join("\n", shipped), string.Join("\n", exported));
        var second = b.Manager.ExportScene();
        // Only the scene text needs its times masked: "◊1/2/2026 8:05:09◊" becomes "◊(time)◊". The
        // story text is compared as it stands.
        Assert.Equal(WithoutClock(first.SceneItemText), WithoutClock(second.SceneItemText));
        Assert.Equal(first.StoryText, second.StoryText);
    }

    [Fact]
    public void The_office_on_its_exported_files_plays_its_opening_and_reaches_play()
    {
        SceneExport export;
        using (var a = new ExportHost("DKOffice")) export = a.Manager.ExportScene();
        using var b = new ExportHost("DKOffice", export);
        var m = b.Manager;
        var opening = m.gameStory.Find(s => s.MissionID == "OPENING_DKOFFICE")!;
        // A completed mission alone is not enough; the conversation must have closed too. The 120
        // is the limit for the wait, which ends as soon as both hold.
        b.Host.RunUntil(() => opening.MissionComplete && !m.CONVERSATIONACTIVE, 120f, "the opening has played");
        Assert.True(m.GameIsReady);
        Assert.NotNull(m.DkControl);
    }

    /// <summary>
    /// Reads the shipped folder directly instead of through the engine's resources, so an overlay
    /// can't stand in for the file being compared.
    /// </summary>
    private static string ShippedFile(string name) => File.ReadAllText(System.IO.Path.Combine(TestEngines.ShippedContent, "Files", name + ".txt"));
}
