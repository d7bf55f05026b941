namespace Game.Tests.Content;

/// <summary>Splits the authored data texts the way their readers do: at a separator, each piece trimmed of
/// blanks and line breaks.</summary>
public static class Separated
{
    public static string[] Split(string text, string separator) =>
        text.Split(separator).Select(p => p.Trim(' ', '\t', '\r', '\n')).ToArray();

    /// <summary>Non-empty lines of a list field.</summary>
    public static string[] Lines(string field) =>
        field.Split('\n').Select(l => l.Trim(' ', '\t', '\r', '\n')).Where(l => l.Length > 0).ToArray();

    /// <summary>Language entries as (key, English, Bahasa), comments and blanks skipped; entries of another
    /// part count are returned with their parts so a test can report them.</summary>
    public static List<string[]> LanguageEntries(string text) =>
        Split(text, "∞").Where(e => e.Length > 0 && !e.StartsWith("//", StringComparison.Ordinal))
            .Select(e => Split(e, "¤")).ToList();

    /// <summary>The fields of the record whose field 0 is <paramref name="key"/> (ignoring case), or null.</summary>
    public static string[]? Record(string text, string key) =>
        text.Split("∞").Select(r => r.Split("●")).FirstOrDefault(f => string.Equals(f[0].Trim(), key, StringComparison.OrdinalIgnoreCase));
}
