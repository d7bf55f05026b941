/// <summary>
/// Readers of the authored text formats of a scene: the language table, the scene item record and
/// the story file. Separators: "∞" records, "¤" entries, "●" fields, "◊" parts, "♠" transports and
/// parameters, "ɸ" lists of paths, "↔" destinations, "|" numbers. Every piece is trimmed.
/// </summary>
public static class SceneDataFiles
{
    private static readonly char[] s_white = { ' ', '\t', '\r', '\n' };

    public static string T(string? s) => (s ?? "").Trim(s_white);

    /// <summary>The language table: "key¤English¤Bahasa" entries between "∞"; "//" starts a comment; tabs vanish.</summary>
    public static List<DualLanguage> ReadLanguage(string? text)
    {
        var list = new List<DualLanguage>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var raw in text.Split('∞'))
        {
            var entry = T(raw);
            if (entry.Length == 0 || entry.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = entry.Split('¤');
            if (parts.Length != 3) continue;
            string Clean(string p) => T(p).Replace("\t", "", StringComparison.Ordinal);
            list.Add(new DualLanguage(Clean(parts[0]), Clean(parts[1]), Clean(parts[2]), 0f, -1));
        }
        return list;
    }

    /// <summary>The non-empty, trimmed lines of a list field.</summary>
    public static List<string> Lines(string? field)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(field)) return list;
        foreach (var line in field.Split('\n'))
        {
            var t = T(line);
            if (t.Length > 0) list.Add(t);
        }
        return list;
    }

    public static string[] Parts(string line, char separator) => line.Split(separator).Select(T).ToArray();

    public static bool Flag(string s) => string.Equals(T(s), "True", StringComparison.OrdinalIgnoreCase);

    /// <summary>A finite number, invariant culture. An authored number too large for a float reads as
    /// infinity, and "NaN" reads at all: both are as unreadable as a word, since every position, time
    /// or size made from them is poisoned.</summary>
    public static bool TryFinite(string? s, out float v) =>
        float.TryParse(T(s), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public static float Float(string s) =>
        TryFinite(s, out var v) ? v : throw new FormatException($"'{T(s)}' is not a finite number");

    public static int Int(string s) =>
        int.TryParse(T(s), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{T(s)}' is not a whole number");

    public static System.Numerics.Vector2 Pair(string s)
    {
        var p = Parts(s, '|');
        return new System.Numerics.Vector2(Float(p[0]), Float(p[1]));
    }

    public static System.Numerics.Vector3 Vector(string s)
    {
        var p = Parts(s, '|');
        return new System.Numerics.Vector3(Float(p[0]), Float(p[1]), Float(p[2]));
    }

    /// <summary>The scene's record of the scene item file, split into its fields; null when there is none.</summary>
    public static string[]? SceneRecord(string? fileText, string sceneId)
    {
        if (string.IsNullOrEmpty(fileText)) return null;
        foreach (var record in fileText.Split('∞'))
        {
            var fields = record.Split('●');
            if (string.Equals(T(fields[0]), T(sceneId), StringComparison.OrdinalIgnoreCase))
                return fields.Select(T).ToArray();
        }
        return null;
    }

    /// <summary>The stories of a story file, in file order, not complete. A damaged record or entry (a bad
    /// member name, number or missing part) is left out with a log line; the others are read.</summary>
    /// <param name="resolveFloorPath">resolves the door paths of the door rules (floor root paths).</param>
    public static List<GameStory> ReadStories(string? text, Func<string, Engine.Transform?> resolveFloorPath)
    {
        var stories = new List<GameStory>();
        if (string.IsNullOrEmpty(text)) return stories;
        foreach (var raw in T(text).Split('∞'))
        {
            if (T(raw).Length == 0) continue;
            var story = Guarded("story", raw, () =>
            {
                var f = raw.Split('●');
                string? Field(int i) => i < f.Length && f[i].Length > 0 ? T(f[i]) : null;
                return new GameStory(
                    Field(1) ?? "", Field(0) ?? "", Field(2) ?? "",
                    Flag(Field(3) ?? ""), Flag(Field(4) ?? ""),
                    EnumText.Parse<EnterSceneMission>(Field(5) ?? ""),
                    string.IsNullOrEmpty(Field(6)) ? null : Field(6),
                    false,
                    Tracks(Field(7), true), Tracks(Field(8), false), Tracks(Field(9), false), Tracks(Field(10), true),
                    DoorRules(Field(11), resolveFloorPath), Texts(Field(12)), Items(Field(13)), Tasks(Field(14)));
            });
            if (story is not null) stories.Add(story);
        }
        return stories;
    }

    /// <summary>Runs <paramref name="read"/>; a damaged piece of data gives null and a log line naming it.</summary>
    public static TResult? Guarded<TResult>(string what, string text, Func<TResult?> read) where TResult : class
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
        {
            var shown = T(text);
            if (shown.Length > 80) shown = shown[..80] + "...";
            Engine.Log.Warn($"Scene data: {what} '{shown}' left out: {e.Message}");
            return null;
        }
    }

    private static List<TResult> Each<TResult>(string? field, string what, Func<string[], string[], TResult?> read) where TResult : class
    {
        var list = new List<TResult>();
        if (string.IsNullOrWhiteSpace(field)) return list;
        foreach (var e in field.Split('¤'))
        {
            if (T(e).Length == 0) continue;
            var raw = e.Split('◊');
            var item = Guarded(what, e, () => read(raw, raw.Select(T).ToArray()));
            if (item is not null) list.Add(item);
        }
        return list;
    }

    private static List<DualLanguage> Tracks(string? field, bool fiveParts) => Each(field, "track entry", (_, p) =>
    {
        string P(int i) => i < p.Length ? p[i] : "";
        int index = fiveParts && p.Length > 4 ? Int(P(4)) : -1;
        return new DualLanguage(P(0), P(1), P(2), P(3).Length == 0 ? 0f : Float(P(3)), index);
    });

    private static List<RuleOfTheDoor> DoorRules(string? field, Func<string, Engine.Transform?> resolveFloorPath) =>
        Each(field, "door rule", (_, p) => p[0].Length == 0
            ? null
            : new RuleOfTheDoor(resolveFloorPath(p[0]), EnumText.Parse<AfterDone>(p.Length > 1 ? p[1] : "")));

    private static List<string> Texts(string? field) =>
        string.IsNullOrWhiteSpace(field) ? new List<string>() : field.Split('¤').Select(T).Where(t => t.Length > 0).ToList();

    private static List<ItemInfo> Items(string? field) => Each(field, "story item", (raw, p) =>
        new ItemInfo(EnumText.Parse<ItemTipe>(p[0]), p[1], Int(p[2]), raw[3], Int(p[4]), 0f, 0f,
            EnumText.Parse<ItemCategory>(p[6]), EnumText.Parse<WeaponTipe>(p[9]), p[7], p[8], false));

    private static List<InteractionTask> Tasks(string? field) => Each(field, "task", (raw, p) =>
    {
        if (T(string.Join('◊', raw)).StartsWith("//", StringComparison.Ordinal) || p[0].Length == 0) return null;
        var parameters = p.Length > 2 && p[2].Length > 0 ? p[2].Split('♠').Select(T).ToArray() : Array.Empty<string>();
        return new InteractionTask(EnumText.Parse<MissionEvent>(p[0]), p.Length > 1 ? p[1] : "", parameters);
    });
}
