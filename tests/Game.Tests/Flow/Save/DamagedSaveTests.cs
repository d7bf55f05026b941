/*
 * Feeds altered saves to a real game scene and checks that what comes out can be played. The
 * fixture plays the office once, saves it and keeps the text and the zombie's ID for all the
 * cases. Each damage case then edits a copy of that text, writes it into a fresh folder, lets the
 * game load it and checks both the common rules and the outcome named for the case. A second test
 * leaves the save whole and varies only the separately stored coins, following them through load
 * and save.
 */
using System.Numerics;
using Dravik;
using Dravik.Manager;
using Dravik.Player;
using Game.Tests.Flow;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>A real save of the office, made once: two stacks in its bag, one in its box and a zombie of the lobby.</summary>
public sealed class OfficeSaveFixture : IDisposable
{
    private readonly TempFolder _data = new("dk-save-base");

    public OfficeSaveFixture()
    {
        // The scene lives only for this constructor; the tests afterwards need just the two
        // strings taken from it.
        using var g = new GameSceneHost(untilReady: true, dataDir: _data.Path);
        var m = g.Manager;
        var c = m.DkControl!;
        c.BagLevel = LevelOf.Level2;
        c.SetFollower(6, null, null);
        // Two stacks of the same item, 2 and 1, which the tests later expect to add up to 3
        // wherever they end up.
        c.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 2, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", false));
        c.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", false));
        c.MyItems.Add(new ItemInfo(ItemTipe.AntiInfection, "ANTIINFECTION1", 1, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", true));
        var lobby = m.GameFloors[0].SceneFloor!;
        var point = m.PointPos.First(p => p.Floor == lobby).PosPoint![0];
        // Loaded is a point's count of zombies made, so 50 puts each point far beyond the single
        // zombie loaded by hand below.
        foreach (var list in m.PointPos)
            foreach (var p in list.PosPoint!) p.Loaded = 50;
        var zombie = m.PlayerLoader!.LoadCharacterAssets(null, null, true, point.PosObject!.Position, Vector3.Zero, lobby, 80f, 3f, 0, "OFFICE", null, 0.5f, 1,
            EnemyTask.Idle, null, true, point.PosObject.Name, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var body = zombie.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()!;
        // The ID is read only once the body reports ready, as the damage cases search the save
        // text for it.
        g.Host.RunUntil(() => body.IsReady, 3f, "the zombie is dressed");
        ZombieId = body.myID!;
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        // Saving runs on over several frames, so the text is taken only after isSaving has
        // dropped.
        g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        Text = m.LastSaveText!;
    }

    public string Text { get; }
    public string ZombieId { get; }

    public void Dispose() => _data.Dispose();
}

/// <summary>Saves with impossible numbers or a broken form: each is either set aside as damaged (and the player
/// told), or loads with the bad value replaced, and the game that starts can be played.</summary>
public sealed class DamagedSaveTests(OfficeSaveFixture save) : IClassFixture<OfficeSaveFixture>
{
    /// <summary>The text with field <paramref name="field"/> of its player line replaced.</summary>
    private static string PlayerField(string text, int field, string value)
    {
        // The player's values are the line after the marker, split by ◊ and counted from zero: 3
        // is health, 6 the place, 7 the rotation, 10 the camera's yaw. The search counts on \r\n
        // line ends, so it has to work on the text as saved.
        var start = text.IndexOf("PLAYER_DATA●", StringComparison.Ordinal) + "PLAYER_DATA●\r\n".Length;
        var end = text.IndexOf("\r\n", start, StringComparison.Ordinal);
        var f = text[start..end].Split('◊');
        f[field] = value;
        return text[..start] + string.Join('◊', f) + text[end..];
    }

    private string Mutate(string damage)
    {
        var t = save.Text;
        // A zombie's entry begins with its ID and runs to the end of the line or to the ↔ before
        // the next entry. Cutting it out exactly lets a case repeat or alter this zombie and leave
        // its neighbours whole.
        var entryStart = t.IndexOf(save.ZombieId + "♠", StringComparison.Ordinal);
        var entryEnd = t.IndexOfAny(new[] { '\r', '↔' }, entryStart);
        var entry = t[entryStart..entryEnd];
        // Each name matches an InlineData row below, and an unknown name throws, so a mistyped
        // case fails instead of testing an undamaged save.
        return damage switch
        {
            "player yaw NaN" => PlayerField(t, 7, "0|NaN|0"),
            "camera yaw NaN" => PlayerField(t, 10, "NaN"),
            "player place NaN" => PlayerField(t, 6, "NaN|0|NaN"),
            "player place 1e39" => PlayerField(t, 6, "1e39|0|3"),
            "player place 1E+26" => PlayerField(t, 6, "1|1E+26|3"),
            "health 0" => PlayerField(t, 3, "0"),
            "health -40" => PlayerField(t, 3, "-40"),
            "health NaN" => PlayerField(t, 3, "NaN"),
            "zombie 200 times" => t[..entryStart] + string.Join('↔', Enumerable.Repeat(entry, 200)) + t[entryEnd..],
            "zombie place -Infinity" => t.Replace(entry, string.Join('♠', entry.Split('♠').Select((v, i) => i == 3 ? "-Infinity|0|0" : v)), StringComparison.Ordinal),
            "story character NaN" => t.TrimEnd() + "\r\nLoadCharacter◊True◊SRV01|Floor1_Lobby|True◊NaN|0|-Infinity|0|0|0",
            "carriage returns only" => t.Replace("\r\n", "\r", StringComparison.Ordinal),
            "player line cut" => PlayerLineCut(t),
            "header without version" => DKUtils.ProjectHeader.Split('|')[0] + "\r\n" + t[DKUtils.ProjectHeader.Length..],
            _ => throw new ArgumentException(damage),
        };
    }

    private static string PlayerLineCut(string t)
    {
        // Keeps the first third of the player line and its line end, so a line of 90 characters
        // shrinks to 30 while the lines after it stay whole.
        var start = t.IndexOf("PLAYER_DATA●", StringComparison.Ordinal) + "PLAYER_DATA●\r\n".Length;
        var end = t.IndexOf("\r\n", start, StringComparison.Ordinal);
        return t[..start] + t[start..end][..((end - start) / 3)] + t[end..];
    }

    [Theory]
    [InlineData("player yaw NaN", "loads")]
    [InlineData("camera yaw NaN", "loads")]
    [InlineData("player place NaN", "at the start")]
    [InlineData("player place 1e39", "at the start")]
    [InlineData("player place 1E+26", "at the start")]
    [InlineData("health 0", "full health")]
    [InlineData("health -40", "full health")]
    [InlineData("health NaN", "full health")]
    [InlineData("zombie 200 times", "one zombie")]
    [InlineData("zombie place -Infinity", "partly damaged")]
    [InlineData("story character NaN", "loads")]
    [InlineData("carriage returns only", "loads")]
    [InlineData("player line cut", "partly damaged")]
    [InlineData("header without version", "loads")]
    public void A_damaged_save_is_told_or_mended_and_the_game_plays(string damage, string outcome)
    {
        // The host does not wait for play to begin, which leaves room to put the damaged file in
        // place before the frames that lead to readiness are run.
        using var data = new TempFolder("dk-save-damaged");
        using var g = new GameSceneHost(untilReady: false, dataDir: data.Path);
        SaveGameFile.Write(Mutate(damage));
        var m = g.Manager;
        g.Host.RunUntil(() => m.GameIsReady, 10f, "play begins");
        // Two seconds' worth at 60 frames a second would be 120 frames: a bad number that slipped
        // through gets time to spread into positions and rotations before they are checked.
        g.Host.RunFrames(120);

        var player = m.MainPlayer!;
        var at = player.Transform.Position;
        Assert.True(m.InsideBuilding(at), $"the player stands inside the building, at {at}");
        Assert.True(float.IsFinite(player.Transform.Rotation.Y) && float.IsFinite(m.MainCamera!.Rig.Rotation.Y), "the player and the camera face a way");
        Assert.InRange(player.Healty, 1f, 100f);
        Assert.False(m.FailMission, "the player lives");
        Assert.False(m.SaveWasDamaged, "the save is not thrown away");
        // Every item is there, in the bag or (a bag the load could not size) stacked in the box.
        var items = m.DkControl!.ItemsOnBag.Concat(m.DkControl.MyItems).GroupBy(i => i.ItemID).Select(k => k.Key + " " + k.Sum(i => i.Value)).OrderBy(x => x);
        // Amounts are summed per item over bag and box, so moving or merging stacks passes but
        // losing or doubling one fails: 2 + 1 medicine must still be 3.
        Assert.Equal(new[] { "ANTIINFECTION1 1", "MEDICIN1 3" }, items);
        var zombies = m.AllPlayer.Where(p => p.ThePlayer != null && p.ThePlayer.GetComponent<EnemyBehavior>() != null).ToList();
        Assert.All(zombies, z => Assert.True(m.InsideBuilding(z.ThePlayer!.Transform.Position)));

        var start = m.GameFloors[m.CurrentFloorIndex].SceneFloor!.Find("STARTPOINT")!.Position;
        switch (outcome)
        {
            case "at the start":
                // Height is set to zero on both sides, so only the distance across the floor
                // counts.
                Assert.True(Vector3.Distance(start with { Y = 0 }, at with { Y = 0 }) < 0.5f, $"the player starts at the floor's start {start}, not {at}");
                break;
            case "full health":
                Assert.Equal(100f, player.Healty);
                break;
            case "one zombie":
                // The 200 copies share one ID, and exactly one body may carry it.
                Assert.Single(zombies, z => z.ThePlayer!.myID == save.ZombieId);
                break;
            case "partly damaged":
                Assert.True(m.SaveLinesDamaged);
                Assert.Equal(DKUtils.Translate("SAVE_PARTLY_DAMAGED", false), SavePlay.Message(m));
                Assert.True(File.Exists(Path.Combine(data.Path, SavePlay.SaveName + ".damaged-1" + DKUtils.PersistentExtension)), "a copy is kept aside");
                // A restart (after a death) loads the same file again, and tells again, without a second copy.
                m.RestartGame();
                g.Host.RunUntil(() => m.GameIsReady, 10f, "play begins again");
                Assert.True(m.SaveLinesDamaged);
                Assert.False(File.Exists(Path.Combine(data.Path, SavePlay.SaveName + ".damaged-2" + DKUtils.PersistentExtension)), "one copy is enough");
                break;
        }
        // The outcome "loads" has no branch above; it rests on the common checks and on this one,
        // that no line was reported as damaged.
        if (outcome != "partly damaged") Assert.False(m.SaveLinesDamaged, "nothing was left out");
        // The check on zombies above also passes for an empty list, so this one proves that the
        // zombie's line was still read with the other line ends.
        if (damage == "carriage returns only") Assert.Single(zombies, z => z.ThePlayer!.myID == save.ZombieId);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// A comma is taken as a decimal point, values that are not finite or are below zero become 0,
    /// and 1e12 is held to MaxCoins.
    /// </summary>
    [Theory]
    [InlineData("250", 250f)]
    [InlineData("1,5", 1.5f)]
    [InlineData("NaN", 0f)]
    [InlineData("-Infinity", 0f)]
    [InlineData("-30", 0f)]
    [InlineData("1e12", GameManager.MaxCoins)]
    public void The_coins_a_load_takes_are_a_number_of_coins_and_the_save_writes_them_back(string coins, float points)
    {
        using var data = new TempFolder("dk-save-coins");
        using var g = new GameSceneHost(untilReady: false, dataDir: data.Path);
        SaveGameFile.Write(save.Text);
        // The coins come from this separate global record, while the save beside it is left
        // undamaged.
        DKUtils.SaveDataGlobal(DKUtils.FileNameFix("ArcadeGameData", true), DKUtils.ProjectHeader + "¤\r\nMyCoint●" + coins + "\r\n¤\r\n", isPersistentData: true,
            useUniquePass: true, isEncript: true);
        var m = g.Manager;
        g.Host.RunUntil(() => m.GameIsReady, 10f, "play begins");
        Assert.Equal(points, m.PlayerPoint);
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        // Takes the first line after the marker and reads its field 12, the coins. Parsing is
        // culture-invariant, so "1,5" on the way in has to come back written as 1.5.
        var player = m.LastSaveText!.Split("PLAYER_DATA●")[1].Trim().Split('\r')[0].Split('◊');
        Assert.Equal(points, float.Parse(player[12], System.Globalization.CultureInfo.InvariantCulture));
    }
}
