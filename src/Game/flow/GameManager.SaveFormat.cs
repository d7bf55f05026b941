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
                case SaveText.ItemOnBag or SaveText.WeaponOnBag or SaveText.AmmoOnBag or SaveText.ItemOnBox or SaveText.WeaponOnBox or SaveText.AmmoOnBox
                    or SaveText.Tutorial:
                    total += k.Content.Trim().Split('\n').Length;
                    break;
                case SaveText.PlayerData:
                    total += 1;
                    break;
            }
        }
        var scene = CurrentSceneSection(GameData);
        if (scene is not null) total += SceneLoadSteps(scene);
        return total;
    }
}
