namespace Dravik.Manager;

/// <summary>
/// Readers of the two character tables. An entry or line outside the format (a missing field, an enum
/// name that is no member, a number that does not parse) is left out with a log line naming it, so one
/// damaged line never stops the others from loading nor throws later while a character is built.
/// </summary>
public static class CharacterTables
{
    public const char Entry = '\u221E';
    public const char Field = '\u00A4';
    public const char Item = '\u25CF';
    public const char Sub = '\u25AA';

    public static bool TryNumber(string text, out float value) => SceneDataFiles.TryFinite(text, out value);

    /// <summary>The zombie table ("Files/Zombies"): recipes in file order, duplicates kept.</summary>
    public static List<DoubleString> ReadZombies(string? text, Action<string> log)
    {
        var list = new List<DoubleString>();
        if (string.IsNullOrEmpty(text)) return list;
        int n = 0;
        foreach (var raw in text.Trim().Split(Entry))
        {
            n++;
            var piece = raw.Trim();
            var field0 = piece.Split(Field)[0].Trim();
            if (field0.StartsWith("//", StringComparison.Ordinal) || field0.Split(':')[0].Trim() == "GROUP") continue;
            var problem = RecipeProblem(piece);
            if (problem is not null)
            {
                log($"Zombies: entry {n} ('{Short(field0)}') left out: {problem}");
                continue;
            }
            var idGroup = field0.Split(Item);
            list.Add(new DoubleString(idGroup[0].Trim(), idGroup[1].Trim(), false, piece));
        }
        return list;
    }

    /// <summary>What makes a recipe unreadable by the loader and the dresser, or null when it is sound.</summary>
    public static string? RecipeProblem(string recipe)
    {
        var f = recipe.Trim().Split(Field);
        if (!f[0].Contains(Item)) return "field 0 has no ID and group separated by \u25CF";
        if (f.Length < 6) return $"{f.Length} fields, 6 needed";
        var body = f[1].Split(Item);
        if (body.Length < 5) return "field 1 has fewer than five items";
        if (!TryNumber(body[3], out _) || !TryNumber(body[4], out _)) return "the body scale (field 1, items 3 and 4) is no number";
        if (f[3].Split(Item).Length < 5) return "field 3 has fewer than five items";
        foreach (var item in f[4].Trim().Split(Item))
        {
            var s = item.Trim().Split(Sub);
            if (s.Length < 3 || !TryNumber(s[2], out _)) return $"face shape '{Short(item.Trim())}' has no value";
        }
        var lines = f[5].Trim().Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            var s = line.Split(Sub);
            if (s.Length < 4) return $"part line {i} has fewer than four sub-fields";
            if (!TryColor(s[3], out _)) return $"part line {i} has no tint";
            if (s.Length == 6 && !TryColor(s[5], out _)) return $"part line {i} has no second tint";
        }
        return null;
    }

    /// <summary>Three numbers separated by "|": red, green, blue, 1 full intensity.</summary>
    public static bool TryColor(string text, out Engine.Color color)
    {
        var p = text.Split('|');
        color = Engine.Color.White;
        if (p.Length < 3 || !TryNumber(p[0], out var r) || !TryNumber(p[1], out var g) || !TryNumber(p[2], out var b)) return false;
        color = new Engine.Color(r, g, b, 1f);
        return true;
    }

    /// <summary>The character table ("Files/Characters"): one line per character, 14 "|" fields.</summary>
    public static List<DoubleString> ReadCharacters(string? text, Action<string> log)
    {
        var list = new List<DoubleString>();
        if (string.IsNullOrEmpty(text)) return list;
        int n = 0;
        foreach (var raw in text.Trim().Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '/') continue;
            var f = line.Split('|');
            var problem = CharacterProblem(f);
            if (problem is not null)
            {
                log($"Characters: line {n} ('{Short(f[0].Trim())}') left out: {problem}");
                continue;
            }
            list.Add(new DoubleString(f[0].Trim(), f[2].Trim(), f[1].Trim().ToUpperInvariant() == "GEN", line));
        }
        return list;
    }

    private static string? CharacterProblem(string[] f)
    {
        if (f.Length < 14) return $"{f.Length} fields, 14 needed";
        if (f[0].Trim().Length == 0) return "no ID";
        if (!Enum.TryParse<CharacterRole>(f[3].Trim(), ignoreCase: false, out var role) || !Enum.IsDefined(role) || !Enum.GetNames<CharacterRole>().Contains(f[3].Trim()))
            return $"role '{f[3].Trim()}' is no CharacterRole";
        for (int i = 6; i <= 9; i++)
            if (!TryNumber(f[i], out _)) return $"field {i} '{f[i].Trim()}' is no number";
        var kind = f[12].Trim();
        if (f[4].Trim().ToUpperInvariant() == "ZOMBIE" && kind.Length > 0 && !Enum.GetNames<ZombieTipe>().Contains(kind))
            return $"zombie type '{kind}' is no ZombieTipe";
        return null;
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40];
}
