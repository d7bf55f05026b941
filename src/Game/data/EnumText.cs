using System.Collections.Frozen;

/// <summary>
/// Reads enum members from file text: the text is trimmed and must then be a member name, letter for
/// letter and in case. Numbers, blanks inside, comma lists and other cases are refused, which
/// <see cref="Enum.Parse(Type, string)"/> would accept.
/// </summary>
public static class EnumText
{
    private static class Names<T> where T : struct, Enum
    {
        public static readonly FrozenDictionary<string, T> Table =
            Enum.GetValues<T>().ToFrozenDictionary(v => Enum.GetName(v)!, v => v, StringComparer.Ordinal);
    }

    public static bool TryParse<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        return text is not null && Names<T>.Table.TryGetValue(text.Trim(), out value);
    }

    /// <summary>The member named by <paramref name="text"/>; throws <see cref="FormatException"/> otherwise.</summary>
    public static T Parse<T>(string? text) where T : struct, Enum =>
        TryParse<T>(text, out var v) ? v : throw new FormatException($"'{text}' is not a {typeof(T).Name} member");

    /// <summary>The member name that files store.</summary>
    public static string Name<T>(T value) where T : struct, Enum => Enum.GetName(value) ?? value.ToString("D");
}
