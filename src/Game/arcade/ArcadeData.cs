using System.Globalization;

namespace Dravik.Manager;

/// <summary>The arcade data file "ArcadeGameData" (the one coin balance of both modes and a kill record per
/// opened stage) and the authored stage list "Files/ArcadeContent", read and written as plain text.</summary>
public static class ArcadeData
{
    public const string FileName = "ArcadeGameData";

    /// <summary>One kill record: a stage and the best kills of its runs.</summary>
    public sealed record Record(string ArcadeID, int Kills);

    /// <summary>What a readable arcade data file holds: the balance (null when its line is missing or does not
    /// read) and the records in file order.</summary>
    public sealed record Stored(float? Coins, List<Record> Records);

    public static string StoredName => DKUtils.FileNameFix(FileName, true);

    /// <summary>The deciphered file text, or null when it is missing or does not decipher.</summary>
    public static string? ReadText() =>
        DKUtils.GetDataFile(StoredName, isPersistentData: true, useUniquePass: true, GetDataPart: false, -1, null, -1, '∞', '¤');

    /// <summary>The file's content when its identification text is this game's (the version is not compared);
    /// null for no text or another header.</summary>
    public static Stored? Parse(string? text, bool checkHeader = true)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var blocks = text.Trim().Split(SaveText.Block);
        if (checkHeader && blocks[0].Trim().Split('|')[0].Trim() != DKUtils.ProjectHeader.Split('|')[0].Trim()) return null;
        float? coins = null;
        if (blocks.Length > 1)
            foreach (var raw in blocks[1].Trim().Split('\n'))
            {
                var p = raw.Trim().Split(SaveText.Key);
                if (p.Length >= 2 && p[0].Trim() == "MyCoint" && GameManager.TryReadCoins(p[1], out var c)) coins = c;
            }
        var records = new List<Record>();
        if (blocks.Length > 2)
            foreach (var line in SaveText.Lines(blocks[2]))
            {
                var p = line.Split('|');
                int kills = 0;
                // One damaged record costs that record only; the ones after it still count.
                if (p.Length > 1 && p[1].Trim().Length > 0 && !SaveText.TryInt(p[1], out kills))
                {
                    Log.Warn($"ArcadeData: kill record skipped: '{line}'");
                    continue;
                }
                records.Add(new Record(p[0].Trim(), kills));
            }
        return new Stored(coins, records);
    }

    /// <summary>The balance as the file holds it: the invariant culture, in a form that reads back to the same value.</summary>
    public static string CoinText(float coins) => coins.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The whole plain text of the file.</summary>
    public static string Compose(float coins, IEnumerable<Record> records)
    {
        var lines = string.Join("\r\n", records.Select(r => r.ArcadeID + "|" + r.Kills.ToString(CultureInfo.InvariantCulture)));
        return DKUtils.ProjectHeader + "¤\r\nMyCoint●" + CoinText(coins) + "\r\n¤\r\n" + lines;
    }

    /// <summary>Replaces the file, enciphered under the device identity.</summary>
    public static void Write(float coins, IEnumerable<Record> records) =>
        DKUtils.SaveDataGlobal(StoredName, Compose(coins, records), isPersistentData: true, useUniquePass: true, isEncript: true);

    // ---- the authored stage list ----

    /// <summary>The stages of "Files/ArcadeContent": per page a title and lines "ArcadeID | SceneID | floor | lock".
    /// An entry's <c>English</c> is "SceneID|floor", <c>Bahasa</c> the page title, <c>FloatTime</c> the lock and
    /// <c>Index</c> the page. A line that does not read is skipped with a log line; the others still make the menu.</summary>
    public static List<DualLanguage> ReadContent(string? text, out int pages)
    {
        var stages = new List<DualLanguage>();
        pages = 0;
        if (string.IsNullOrWhiteSpace(text)) return stages;
        var all = text.Trim().Split('∞');
        pages = all.Length;
        for (int page = 0; page < all.Length; page++)
        {
            var parts = all[page].Split(SaveText.Block);
            var title = parts[0].Trim();
            if (parts.Length < 2) continue;
            foreach (var line in SaveText.Lines(parts[1]))
            {
                var f = line.Split('|').Select(x => x.Trim()).ToArray();
                if (f.Length < 4 || f[0].Length == 0 || f[1].Length == 0 || FloorIndex(f[2]) is null ||
                    !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var lockState))
                {
                    Log.Warn($"ArcadeData: stage line skipped: '{line}'");
                    continue;
                }
                stages.Add(new DualLanguage(f[0], f[1] + "|" + f[2], title, lockState, page));
            }
        }
        return stages;
    }

    /// <summary>The floor index of a stage's floor field, the number after its last "_" (floor names such as
    /// "Floor1_Lobby" hold a "_" of their own); null when there is none.</summary>
    public static int? FloorIndex(string floorField)
    {
        int cut = floorField.LastIndexOf('_');
        return cut >= 0 && SaveText.TryInt(floorField[(cut + 1)..], out var n) && n >= 0 ? n : null;
    }

    /// <summary>The floor name of a stage's floor field: the text before its last "_".</summary>
    public static string FloorName(string floorField)
    {
        int cut = floorField.LastIndexOf('_');
        return cut >= 0 ? floorField[..cut].Trim() : floorField.Trim();
    }

    /// <summary>The zombies the spawn lines of one floor hold in the arcade scene item data's spawn text.</summary>
    public static float ZombieTotal(string? spawnText, string floorField)
    {
        if (string.IsNullOrWhiteSpace(spawnText)) return 0;
        var name = FloorName(floorField);
        float total = 0;
        foreach (var line in SaveText.Lines(spawnText))
        {
            var f = line.Split(SaveText.Field);
            if (f.Length < 3) continue;
            var floor = f[0].Trim();
            if (floor != floorField.Trim() && floor != name) continue;
            if (SaveText.TryFloat(f[2].Trim().Split('|')[0], out var n)) total += n;
        }
        return total;
    }
}
