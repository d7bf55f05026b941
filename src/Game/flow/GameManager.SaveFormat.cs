namespace Dravik.Manager;

// Picking pieces out of a save text, and the number of steps its load gives the load bar.
public partial class GameManager
{
    /// <summary>A piece of a separated text, trimmed, or null. With <paramref name="GetSpecific"/> the first piece whose field
    /// <paramref name="index"/> equals <paramref name="ID"/> (whole with <paramref name="GetPartData"/>, else its field
    /// <paramref name="index2"/>); otherwise, from piece <paramref name="index"/> on, either all of them joined again
    /// (<paramref name="Splitter2"/> '-') or the first whose field <paramref name="index2"/> equals <paramref name="ID"/> ignoring case.</summary>
    public static string? GetDataSplit(string? FileData, char splitter, int index, char Splitter2, int index2, string? ID, bool GetSpecific, bool GetPartData)
    {
        if (string.IsNullOrEmpty(FileData)) return null;
        var pieces = FileData.Trim().Split(splitter);
        string? result = null;
        if (GetSpecific)
        {
            foreach (var piece in pieces)
            {
                var f = piece.Split(Splitter2);
                if (index < 0 || index >= f.Length || f[index].Trim() != ID) continue;
                result = GetPartData ? piece : index2 >= 0 && index2 < f.Length ? f[index2] : null;
                break;
            }
        }
        else
        {
            if (index < 0 || index >= pieces.Length) return null;
            if (Splitter2 == '-') result = string.Join(splitter, pieces[index..]);
            else
            {
                var wanted = (ID ?? "").Trim().ToUpperInvariant();
                for (int i = index; i < pieces.Length && result is null; i++)
                {
                    var f = pieces[i].Trim().Split(Splitter2);
                    if (index2 >= 0 && index2 < f.Length && f[index2].Trim().ToUpperInvariant() == wanted) result = pieces[i];
                }
            }
        }
        return string.IsNullOrEmpty(result) ? null : result.Trim();
    }

    /// <summary>The load steps of a save text for the current scene: list entries, the player, and the blocks of the scene's section.</summary>
    public int TotalLoadData(string? GameData)
    {
        if (string.IsNullOrEmpty(GameData)) return 1;
        int total = 0;
        foreach (var block in GameData.Split(SaveText.Section)[0].Split(SaveText.Block))
        {
            if (SaveText.Keyed(block) is not { } k) continue;
            switch (k.Key)
            {
                case "ITEM_ON_BAG" or "WEAPON_ON_BAG" or "AMMO_ON_BAG" or "ITEM_ON_BOX" or "WEAPON_ON_BOX" or "AMMO_ON_BOX" or "TUTORIAL":
                    total += k.Content.Trim().Split('\n').Length;
                    break;
                case "PLAYER_DATA":
                    total += 1;
                    break;
            }
        }
        var scene = GetDataSplit(GameData, SaveText.Section, 2, SaveText.Block, 0, SceneID, false, false);
        if (scene is null) return total;
        foreach (var block in scene.Split(SaveText.Block))
        {
            var p = block.Trim().Split(SaveText.Key);
            if (p.Length != 2) continue;
            switch (p[0].Trim().ToUpperInvariant())
            {
                case "CURRENT_LIGHTMAP":
                    total += 1;
                    break;
                case "GET_ITEM" or "OPEN_DOOR" or "ITEM_POS":
                    total += p[1].Split('\n').Length;
                    break;
                case "POS_POINT":
                    foreach (var line in SaveText.Lines(p[1]))
                    {
                        var f = line.Split(SaveText.Field);
                        if (f.Length > 5 && f[5].Trim().Length > 0) total += f[5].Split('↔').Length;
                    }
                    break;
                case "OBJECT_ON_STORY":
                    var content = p[1].Trim();
                    if (content.Length > 0) total += content.Split('\n').Length;
                    break;
            }
        }
        return total;
    }
}
