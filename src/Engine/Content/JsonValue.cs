using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Engine;

public enum JsonKind
{
    Null,
    False,
    True,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// One value of a JSON document read by <see cref="Parse"/>. A number keeps its text, and the accessors read it
/// as the stored files have always been read: "1.0" is no int, a value out of range is none, a float or double
/// beyond its range is infinity. An object keeps its members in order, a name given twice among them; a
/// look-up by name finds the last one. Asking a value for what it is not (the items of a text, the int of an
/// object) is an <see cref="InvalidOperationException"/>; a number that is not of the type asked for, a
/// <see cref="FormatException"/>; a name that is not there, a <see cref="KeyNotFoundException"/>.
/// </summary>
public sealed class JsonValue
{
    private readonly string _source;
    private readonly int _start;
    private readonly int _length;

    // A text's value with its escapes resolved; null when an escape leaves half of a surrogate pair, which
    // the document may hold but nobody may read.
    private readonly string? _text;
    private readonly List<JsonValue>? _items;
    private readonly List<JsonMember>? _members;

    private JsonValue(JsonKind kind, string source, int start, int length, string? text, List<JsonValue>? items, List<JsonMember>? members)
    {
        Kind = kind;
        _source = source;
        _start = start;
        _length = length;
        _text = text;
        _items = items;
        _members = members;
    }

    internal static JsonValue Literal(JsonKind kind, string source, int start, int length) => new(kind, source, start, length, null, null, null);

    internal static JsonValue Text(string source, int start, int length, string? text) => new(JsonKind.String, source, start, length, text, null, null);

    internal static JsonValue List(string source, int start, int length, List<JsonValue> items) => new(JsonKind.Array, source, start, length, null, items, null);

    internal static JsonValue Map(string source, int start, int length, List<JsonMember> members) => new(JsonKind.Object, source, start, length, null, null, members);

    /// <summary>The one value <paramref name="text"/> holds; a <see cref="JsonTextException"/> when it holds
    /// anything else (comments, trailing commas, single quotes, nesting deeper than 64...).</summary>
    public static JsonValue Parse(string text) => JsonReader.Read(text);

    public JsonKind Kind { get; }

    /// <summary>The value as it is written in the document.</summary>
    public string RawText => _source.Substring(_start, _length);

    public IReadOnlyList<JsonValue> Items => _items ?? throw Wrong(JsonKind.Array);

    public IReadOnlyList<JsonMember> Members => _members ?? throw Wrong(JsonKind.Object);

    public JsonValue this[int index]
    {
        get
        {
            var items = _items ?? throw Wrong(JsonKind.Array);
            if ((uint)index >= (uint)items.Count) throw new IndexOutOfRangeException($"the list has {items.Count} items, there is no item {index}");
            return items[index];
        }
    }

    /// <summary>The value of the last member named <paramref name="name"/>.</summary>
    public bool TryGetProperty(string name, [MaybeNullWhen(false)] out JsonValue value)
    {
        var members = _members ?? throw Wrong(JsonKind.Object);
        for (int i = members.Count - 1; i >= 0; i--)
        {
            if (members[i].NameValue._text == name)
            {
                value = members[i].Value;
                return true;
            }
        }
        value = null;
        return false;
    }

    public JsonValue GetProperty(string name) =>
        TryGetProperty(name, out var value) ? value : throw new KeyNotFoundException($"the object has no member '{name}'");

    /// <summary>The text of a string, null for null.</summary>
    public string? GetString()
    {
        if (Kind == JsonKind.Null) return null;
        if (Kind != JsonKind.String) throw Wrong(JsonKind.String);
        return _text ?? throw new InvalidOperationException($"{RawText} holds half of a surrogate pair without the other half");
    }

    public bool TryGetInt32(out int value)
    {
        var text = NumberText();
        value = 0;
        return IsInteger(text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetInt64(out long value)
    {
        var text = NumberText();
        value = 0;
        return IsInteger(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetSingle(out float value) => float.TryParse(NumberText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public bool TryGetDouble(out double value) => double.TryParse(NumberText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public int GetInt32() => TryGetInt32(out var v) ? v : throw NotA("an int");

    public long GetInt64() => TryGetInt64(out var v) ? v : throw NotA("a long");

    public double GetDouble() => TryGetDouble(out var v) ? v : throw NotA("a double");

    public override string ToString() => RawText;

    private string NumberText() => Kind == JsonKind.Number ? RawText : throw Wrong(JsonKind.Number);

    // The reader let through only numbers as JSON writes them: one without a point or an exponent is an integer.
    private static bool IsInteger(string number) => number.AsSpan().IndexOfAny('.', 'e', 'E') < 0;

    private FormatException NotA(string type) => new($"{RawText} is not {type}");

    private InvalidOperationException Wrong(JsonKind expected) =>
        new($"expected {Name(expected)}, found {Name(Kind)}");

    private static string Name(JsonKind kind) => kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "a list",
        JsonKind.String => "a text",
        JsonKind.Number => "a number",
        JsonKind.Null => "null",
        _ => kind == JsonKind.True ? "true" : "false",
    };
}

/// <summary>A member of an object: its name (escapes resolved) and its value.</summary>
public readonly struct JsonMember
{
    internal JsonMember(JsonValue name, JsonValue value)
    {
        NameValue = name;
        Value = value;
    }

    internal JsonValue NameValue { get; }

    public string Name => NameValue.GetString()!;

    public JsonValue Value { get; }
}
