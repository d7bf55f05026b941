/// <summary>
/// Reads enum members from file text: the text is trimmed and must then be a member name, letter for
/// letter and in case. Numbers, blanks inside, comma lists and other cases are refused, which
/// <see cref="Enum.Parse(Type, string)"/> would accept.
/// </summary>
public static class EnumText
{
    private static class Names<T> where T : struct, Enum
    {
        // A plain dictionary: a frozen one would bring the immutable collections' library into every start
        // for tables of a few dozen names.
        public static readonly Dictionary<string, T> Table = Build();

        private static Dictionary<string, T> Build()
        {
            var values = Enum.GetValues<T>();
            var table = new Dictionary<string, T>(values.Length, StringComparer.Ordinal);
            foreach (var v in values) table[Enum.GetName(v)!] = v;
            return table;
        }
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
