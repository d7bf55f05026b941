using Dravik.Controller;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Manager;

// The player's blocks of the save, written and read back: the player's record, the documents in the bag,
// the tutorials seen and the gift's time, after the inventory's six blocks. An arcade save carries them
// over from the file as they stand.
public partial class GameManager
{
    // Block indices of the game section: the header is block 0, the inventory 1 to 6.
    private const int FirstPlayerBlock = 7, GiftBlock = 10;

    /// <summary>An arcade save: the story's player, documents, tutorials, gift time, followers and scenes stay
    /// as the file holds them.</summary>
    private static void CarryStoryBlocks(SaveWriter w, string? oldFile)
    {
        if (oldFile is null)
        {
            w.Text(SaveText.Eol);
            return;
        }
        var sections = oldFile.Split(SaveText.Section);
        var blocks = sections[0].Split(SaveText.Block);
        for (int i = FirstPlayerBlock; i < blocks.Length; i++) w.EndBlock().Text(blocks[i].Trim());
        w.Text(SaveText.Eol);
        for (int i = 1; i < sections.Length; i++) w.SectionMark().Text(sections[i].Trim());
    }

    /// <summary>The player's record, the documents in the bag, the tutorials seen and the gift's time (kept from
    /// the older file).</summary>
    private void WritePlayerBlocks(SaveWriter w, bool isEnding, string? oldFile, ref int count)
    {
        var control = DkControl;
        var player = MainPlayer;
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        var playerT = player != null ? player.Transform : null;
        string position = playerT != null ? SaveText.Vec(playerT.Position) : SaveText.Vec(Vector3.Zero);
        string rotation = SaveText.Vec(new Vector3(0, playerT != null ? playerT.EulerAngles.Y : 0, 0));
        var spot = playerT != null ? playerT.Find("Spotlight") : null;
        bool flashlight = spot != null && spot.GameObject.ActiveInHierarchy;
        var snap = SnapToggle();
        var oldBlocks = oldFile is null ? Array.Empty<string>() : oldFile.Split(SaveText.Section)[0].Split(SaveText.Block);
        string? gift = oldBlocks.Length > GiftBlock && oldBlocks[GiftBlock].Trim().Length > 0 ? oldBlocks[GiftBlock].Trim() : null;

        w.Key(SaveText.PlayerData);
        if (!isEnding) w.Text(PlayerLine(position, rotation, flashlight, snap, player, control, weapon));
        w.TrimEnd().EndBlock().Key(SaveText.FileOnBag);
        if (!isEnding && control != null)
        {
            foreach (var file in control.FilesOnBag)
            {
                count++;
                w.Line(SaveText.FileLine(file));
            }
        }
        w.TrimEnd().EndBlock().Key(SaveText.Tutorial);
        foreach (var key in GetTutorial)
        {
            count++;
            w.Line(key);
        }
        w.TrimEnd().EndBlock().Line(gift ?? "");
    }

    private Toggle? SnapToggle() => MainCanvas != null ? MainCanvas.Transform.Find("RightButton/cmdSnap").OrNull()?.GameObject.GetComponent<Toggle>() : null;

    // The player's line: scene, floor index, floor, health, bag level, gun in hand, place, turn, camera flag,
    // snap, camera yaw, clock, points, music, flashlight.
    private string PlayerLine(string position, string rotation, bool flashlight, Toggle? snap, Player_RagdollManager? player, DKPlayerControl? control,
        WeaponBehavior? weapon)
    {
        var floor = CurrentFloor?.SceneFloor;
        bool camera = MainCamera != null && MainCamera.AdjustCamera(5);
        float yaw = MainCamera != null ? MainCamera.Rig.EulerAngles.Y : 0f;
        return string.Join(SaveText.Field, SceneID, SaveText.Num(CurrentFloorIndex), floor != null ? floor.Name : "",
            SaveText.Num(player != null ? player.Healty : 100f), EnumText.Name(control != null ? control.BagLevel : LevelOf.Level0),
            EnumText.Name(weapon != null ? weapon.weaponTipe : WeaponTipe.None), position, rotation, SaveText.Bool(camera),
            SaveText.Bool(snap != null && snap.IsOn), SaveText.Num(yaw), SaveText.Clock(ThisTime), SaveText.Num(PlayerPoint), OSTPlayMusic ?? "",
            SaveText.Bool(flashlight));
    }

    private void ReadPlayerBlock(string content, bool passage)
    {
        if (content.Length == 0) return;
        ReadPlayerLine(content, passage);
        LoadStep();
    }

    private void ReadPlayerLine(string content, bool passage)
    {
        var f = content.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        if (f.Length < 13)
        {
            DamagedLine("the player's line", content);
            return;
        }
        RestorePlayerBody(f);
        if (passage)
        {
            // A passage lands at its arrival spot on that spot's floor; the line names the scene left behind.
        }
        else if (f[0] == SceneID && !isArcade) PlaceAtSavedSpot(f);
        else PlaceAtStart(isArcade ? Prefs.GetInt(PrefKeys.ArcadeFloor) : 0);
        RestorePlayerView(f);
    }

    // Health, the bag's button, the snap toggle and the flashlight of the player's line.
    private void RestorePlayerBody(string[] f)
    {
        var body = MainPlayer;
        if (body != null) body.Healty = isArcade ? 100f : SavedHealth(f[3], "the player");
        EnumText.TryParse<LevelOf>(f[4], out var bag);
        var bagButton = MainCanvas != null ? MainCanvas.Transform.Find("LeftButton/cmdItem") : null;
        // A bag bigger than the first shows its button; the first keeps the display as it is drawn.
        if (bagButton != null && bag != LevelOf.Level0) bagButton.GameObject.SetActive(true);
        var snap = SnapToggle();
        if (snap != null && SaveText.TryBool(f[9], out var snapOn)) snap.IsOn = snapOn;
        bool light = f.Length >= 15 && SaveText.TryBool(f[14], out var l) && l;
        var spot = body != null ? body.Transform.Find("Spotlight") : null;
        if (spot != null) spot.GameObject.SetActive(light);
    }

    // The player back at the saved place of this scene, or at the floor's start when the place does not hold.
    private void PlaceAtSavedSpot(string[] f)
    {
        var body = MainPlayer;
        int floor = SaveText.TryInt(f[1], out var fi) ? fi : 0;
        Prefs.SetString(PrefKeys.LastSaveScene, SceneID);
        if (floor < 0 || floor >= GameFloors.Count)
        {
            Log.Warn($"GameManager: the saved floor {floor} is not a floor of this scene; the game goes on at floor 0");
            PlaceAtStart(0);
            return;
        }
        CurrentFloorIndex = floor;
        var t = body != null ? body.Transform : null;
        var allPlayer = GameFloors[floor].SceneFloor != null ? GameFloors[floor].SceneFloor!.Find("ALL_PLAYER") : null;
        bool placed = SaveText.TryVec(f[6], out var pos) && InsideBuilding(pos);
        if (t != null && !placed)
        {
            Log.Warn($"GameManager: the saved place '{f[6]}' of the player is not inside the building; the game goes on at the floor's start");
            PlaceAtStart(floor);
        }
        else if (t != null)
        {
            if (allPlayer != null) t.SetParent(allPlayer);
            t.Position = pos;
            float yaw = SaveText.TryVec(f[7], out var rot) ? rot.Y % 360f : 0f;
            t.Rotation = MathX.Euler(0, yaw, 0);
            body!.BaseFloor = GameFloors[floor].SceneFloor;
        }
    }

    // The camera, the clock, the music, the bag's level and the gun in hand of the player's line.
    private void RestorePlayerView(string[] f)
    {
        var control = DkControl;
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        EnumText.TryParse<LevelOf>(f[4], out var bag);
        bool hasWeapon = EnumText.TryParse<WeaponTipe>(f[5], out var inHand);
        bool cameraFlag = SaveText.TryBool(f[8], out var cf) && cf;
        Prefs.SetInt(PrefKeys.CameraMode, cameraFlag ? 1 : 0);
        if (MainCamera != null) MainCamera.AdjustCamera(cameraFlag ? 1 : 2);
        if (SaveText.TryClock(f[11], out var clock))
        {
            ThisTime = clock;
            StartTime = clock;
        }
        if (f.Length >= 14 && !isArcade && f[13].Length > 0) PlayingOSTMusic(true, f[13]);
        if (control != null)
        {
            control.BagLevel = bag;
            if (weapon != null && hasWeapon) weapon.weaponTipe = inHand;
            control.SetFollower(4, null, null);
            control.SetFollower(6, null, null);
        }
        if (!cameraFlag && MainCamera != null && SaveText.TryFloat(f[10], out var camYaw))
        {
            var rig = MainCamera.Rig;
            var e = rig.EulerAngles;
            rig.Rotation = MathX.Euler(e.X, camYaw % 360f, e.Z);
        }
    }

    /// <summary>The documents of the bag; an arcade run carries none.</summary>
    private void ReadFileBlock(string content)
    {
        var control = DkControl;
        if (control == null) return;
        if (isArcade) control.FilesOnBag = new List<DualLanguage>();
        else if (content.Length > 0)
        {
            var files = new List<DualLanguage>();
            foreach (var line in content.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0))
            {
                var file = SaveText.ReadFile(line);
                if (file is null) DamagedLine("a document line", line);
                else files.Add(file);
            }
            control.FilesOnBag = files;
        }
    }

    /// <summary>The tutorials seen, each once, a load step a line.</summary>
    private void ReadTutorialBlock(string content)
    {
        foreach (var line in content.Split('\n').Select(l => l.Trim()))
        {
            if (line.Length > 0 && !GetTutorial.Exists(t => string.Equals(t.Trim(), line, StringComparison.OrdinalIgnoreCase))) GetTutorial.Add(line);
            LoadStep();
        }
    }
}
