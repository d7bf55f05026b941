/*
 * Runs the same input through JsonValue or JsonWriter and through System.Text.Json, and compares
 * the two results, so most expected values come from the library and not from the tests. For
 * reading, ReadBoth parses a text twice and the two Describe overloads flatten the trees into
 * strings that can be compared. For writing, Oracle gives the library's text, which JsonWriter
 * must match exactly. Outcome does the same for single calls that may throw. A new accessor or
 * kind of value has to be told in the same words by both Describe overloads, or equal trees will
 * look different.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The game's JSON reader and writer checked against System.Text.Json, which wrote and read the
/// players' stored files before them: the same documents accepted with the same values, the same refused, the
/// same bytes written.</summary>
public class JsonTextTests
{
    /// <summary>
    /// Rows hold the text alone, with no expected result: the library decides whether a row is
    /// accepted. A row moved under the wrong heading therefore still tests correctly.
    /// </summary>
    public static TheoryData<string> Documents => new()
    {
        // Values and blanks.
        "1", " \t\r\n1\n ", "true", "false", "null", "\"\"", "[]", "{}", "[ ]", "{ }", "[1,[2,[3]],{\"a\":[]}]",
        "{\"a\" : 1 , \"b\":{\"c\":[true,false,null]}}",
        // Numbers and what each accessor makes of them.
        "0", "-0", "-0.0e-0", "1E5", "1e+2", "0.1e1", "2147483647", "2147483648", "-2147483648", "-2147483649", "2147483647.0",
        "9223372036854775807", "9223372036854775808", "-9223372036854775808", "12345678901234567890123456789", "1e40", "-1e39",
        "1e400", "-1e400", "1e-400", "3.4028235e38", "3.4028236e38", "1.401298464324817e-45", "1e0000000000000000000001",
        "0.30000000000000004", "123456789.123456789",
        // Texts and escapes.
        "\"a\\\"b\\\\c\\/d\\be\\ff\\ng\\rh\\ti\"", "\"\\u00e9\\u00C9\\u0000\\u001f\"", "\"a\u007Fb\u2028c\u00A0\"", "\"é中😀\"",
        "\"\\uD83D\\uDE00\"", "\"\\uD83D😀\"", "\"\\uD800\"", "\"\\uDC00\"", "\"\\uD800\\u0041\"", "\"\\uDE00\\uD83D\"",
        "{\"\\uD800\":1}", "{\"a\":\"\\uD800\"}",
        // Names given twice, also through an escape: a look-up finds the last.
        "{\"a\":1,\"a\":2,\"\\u0061\":3}", "{\"a\":1,\"b\":2,\"a\":{\"a\":4}}",
        // Refused.
        "", "  ", "\uFEFF1", "01", "-01", "00", "-", "1.", ".5", "1e", "1e+", "+1", "1.e5", "0x10", "NaN", "Infinity", "-Infinity",
        "[1,]", "{\"a\":1,}", "[,1]", "{,}", "[1 2]", "{\"a\":1 \"b\":2}", "{\"a\" 1}", "{\"a\"}", "{1:1}", "{a:1}", "['a']", "'a'",
        "// c\n1", "/* c */1", "1 // c", "1 2", "[1]]", "{}}", "[", "{", "{\"a\":", "\"abc", "nul", "True", "nulll", "[1]\u00A0", "[1]\f",
        "\"a\tb\"", "\"a\nb\"", "\"\u0001\"", "\"\\x\"", "\"\\'\"", "\"\\u00G9\"", "\"\\u12\"", "\"\\U0041\"", "\"\\\"",
        "\"\uD800\"", "\"\uDC00\uD800\"", "\u00A01",
        // Depth: 64 levels of objects and lists are read, 65 are not.
        new string('[', 64) + new string(']', 64), new string('[', 65) + new string(']', 65),
        new string('[', 63) + "{\"a\":1}" + new string(']', 63), new string('[', 64) + "{\"a\":1}" + new string(']', 64),
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_reader_accepts_and_refuses_what_the_library_did_with_the_same_values(string text)
    {
        // Two nulls are equal too, which is how a document that both readers refuse passes.
        var (theirs, ours) = ReadBoth(text);
        Assert.Equal(theirs, ours);
    }

    [Fact]
    public void Every_escape_and_raw_character_in_a_text_is_read_as_the_library_did()
    {
        // Each ASCII character is tried after a backslash, raw between two letters, and as a hex
        // escape in lower and upper case. For 'n' the first form is a line feed; for 'u' it is an
        // escape without digits, which must be refused; for a quote the raw form ends the text
        // early.
        for (int c = 0; c < 0x80; c++)
        {
            foreach (var text in new[] { $"\"\\{(char)c}\"", $"\"a{(char)c}b\"", $"\"\\u00{c:x2}\\u00{c:X2}\"" })
            {
                var (theirs, ours) = ReadBoth(text);
                // Compares by hand so that the failure message can show the text itself and tell a
                // refusal from a value.
                Assert.True(theirs == ours, $"{text}: expected {theirs ?? "refused"}, read {ours ?? "refused"}");
            }
        }
    }

    // The document as each reader read it (null when refused).
    private static (string? Theirs, string? Ours) ReadBoth(string text)
    {
        string? theirs, ours;
        try
        {
            // The description is built in full while the document is open, since its elements
            // cannot be read after it is disposed.
            using var doc = JsonDocument.Parse(text);
            theirs = Describe(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException counts as a refusal as well: the library throws it when the text
            // holds a raw half of a surrogate pair, which has no UTF-8 form.
            theirs = null;
        }
        try
        {
            // Only JsonTextException is taken as a refusal on this side; another type of exception
            // escapes and fails the test.
            ours = Describe(JsonValue.Parse(text));
        }
        catch (JsonTextException e)
        {
            // Checked here so that every refused document, not just the rows of
            // A_refusal_says_where, proves that the message starts with a place.
            Assert.Matches(@"^line \d+, position \d+: ", e.Message);
            ours = null;
        }
        return (theirs, ours);
    }

    /// <summary>
    /// Lines and positions count from 1. In the second row the third line is a blank, 0, 3, and the
    /// place is the digit after the leading zero, position 3. An unclosed text of four characters
    /// is reported just past its end, at position 5.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"a\": 1,\n}", "line 3, position 1")]
    [InlineData("[1,\n 2,\n 03]", "line 3, position 3")]
    [InlineData("\"abc", "line 1, position 5")]
    public void A_refusal_says_where(string text, string where)
    {
        var e = Assert.Throws<JsonTextException>(() => JsonValue.Parse(text));
        Assert.StartsWith(where + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Asking_a_value_for_what_it_is_not_fails_as_the_library_did()
    {
        // One member of each kind: a number that is no integer, a text, an empty list and an empty
        // object. They make the accessors fail in different ways, such as a wrong kind, a bad
        // number format, an index out of range or a missing name.
        var root = JsonValue.Parse("{\"n\":1.5,\"s\":\"x\",\"l\":[],\"o\":{}}");
        // Parsing the raw text of our own root gives the library the same document without a
        // second copy of the literal.
        using var doc = JsonDocument.Parse(root.RawText);
        var oracle = doc.RootElement;
        // Each row pairs one call on our value with its counterpart in the library. With nine rows
        // and four members, 36 outcomes are compared.
        var cases = new (string Name, Func<JsonValue, object?> Ours, Func<JsonElement, object?> Theirs)[]
        {
            ("int", v => v.GetInt32(), e => e.GetInt32()),
            ("long", v => v.GetInt64(), e => e.GetInt64()),
            ("double", v => v.GetDouble(), e => e.GetDouble()),
            ("try int", v => v.TryGetInt32(out _), e => e.TryGetInt32(out _)),
            ("string", v => v.GetString(), e => e.GetString()),
            ("item", v => v[0], e => e[0]),
            ("member", v => v.GetProperty("z"), e => e.GetProperty("z")),
            ("items", v => v.Items, e => e.EnumerateArray()),
            ("members", v => v.Members, e => e.EnumerateObject()),
        };
        foreach (var name in new[] { "n", "s", "l", "o" })
        {
            foreach (var (what, ours, theirs) in cases)
            {
                Assert.True(
                    Outcome(() => theirs(oracle.GetProperty(name))) == Outcome(() => ours(root.GetProperty(name))),
                    $"{what} of '{name}'");
            }
        }
    }

    /// <summary>Every character of the first plane, pairs and halves of pairs, as a text and as a name.</summary>
    public static IEnumerable<string> Texts()
    {
        // Halves of pairs are left out of the loop, as they are no characters alone; the list
        // after it has them in chosen positions: between letters, alone, at the end and in
        // reversed order. No text is empty, which lets the writer test read s[0] for its message.
        for (int c = 0; c < 0x10000; c++)
            if (!char.IsSurrogate((char)c)) yield return ((char)c).ToString();
        foreach (var s in new[] { "\U00010000", "\U0001F600", "\U0010FFFF", "a\uD800b", "\uDC00", "x\uD83D", "\uDE00\uD83D", "a\"b\\c<d>&'+`é\u2028\n" })
            yield return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_writer_escapes_every_character_as_the_library_did(bool relaxed)
    {
        // A null encoder makes the library use its default escaping, the counterpart of
        // relaxedEscaping being false.
        var encoder = relaxed ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : null;
        foreach (var s in Texts())
        {
            var theirs = Oracle(false, encoder, w =>
            {
                w.WriteStartObject();
                // The same text serves as name and as value, so the escaping of both is compared
                // in one document.
                w.WriteString(s, s);
                w.WriteEndObject();
            });
            var ours = new JsonWriter(relaxedEscaping: relaxed);
            ours.StartObject();
            ours.Name(s);
            ours.String(s);
            ours.EndObject();
            Assert.True(theirs == ours.ToString(), $"U+{(int)s[0]:X4} ({s.Length} chars): {theirs} written as {ours}");
        }
    }

    // A document of each kind of step: one letter a step, its argument after it.
    private static readonly (char Step, string Arg)[] Steps =
    {
        ('{', ""), ('k', "empty"), ('{', ""), ('}', ""), ('k', "list"), ('[', ""), ('n', "-7"), ('s', "é<"), ('[', ""), (']', ""),
        ('{', ""), ('k', "x"), ('r', "1.0"), ('}', ""), ('[', ""), ('[', ""), ('n', "0"), (']', ""), (']', ""), (']', ""),
        ('k', "key"), ('{', ""), ('k', "int"), ('n', "2147483647"), ('}', ""), ('k', "float"), ('r', "1E-10"), ('}', ""),
    };

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_writer_lays_out_a_document_as_the_library_did_and_reads_it_back(bool indented, bool relaxed)
    {
        // The steps are replayed on both writers, so the two switches must give each letter the
        // same meaning. Their order puts empty and filled objects and lists inside each other,
        // where commas, line breaks and indents are easiest to get wrong.
        var theirs = Oracle(indented, relaxed ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : null, w =>
        {
            foreach (var (step, arg) in Steps)
            {
                switch (step)
                {
                    case '{': w.WriteStartObject(); break;
                    case '}': w.WriteEndObject(); break;
                    case '[': w.WriteStartArray(); break;
                    case ']': w.WriteEndArray(); break;
                    case 'k': w.WritePropertyName(arg); break;
                    case 'n': w.WriteNumberValue(long.Parse(arg, CultureInfo.InvariantCulture)); break;
                    // The number is passed on as text, so 1.0 and 1E-10 must come out with the
                    // same characters; going through a double could change them.
                    case 'r': w.WriteRawValue(arg); break;
                    default: w.WriteStringValue(arg); break;
                }
            }
        });
        var ours = new JsonWriter(indented, relaxed);
        foreach (var (step, arg) in Steps)
        {
            switch (step)
            {
                case '{': ours.StartObject(); break;
                case '}': ours.EndObject(); break;
                case '[': ours.StartArray(); break;
                case ']': ours.EndArray(); break;
                case 'k': ours.Name(arg); break;
                case 'n': ours.Number(long.Parse(arg, CultureInfo.InvariantCulture)); break;
                case 'r': ours.NumberText(arg); break;
                default: ours.String(arg); break;
            }
        }
        Assert.Equal(theirs, ours.ToString());
        using var doc = JsonDocument.Parse(theirs);
        // Each reader takes the text of its own writer. Describe keeps raw text for single values
        // but not for objects and lists, so indentation does not enter into this comparison.
        Assert.Equal(Describe(doc.RootElement), Describe(JsonValue.Parse(ours.ToString())));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_text_written_reads_back_whole(bool relaxed)
    {
        var all = string.Concat(Texts());
        var w = new JsonWriter(relaxedEscaping: relaxed);
        w.StartArray();
        w.String(all);
        w.EndArray();
        // Half of a pair cannot be kept: it is written as the replacement character.
        var kept = string.Concat(all.EnumerateRunes().Select(r => r.ToString()));
        Assert.Equal(kept, JsonValue.Parse(w.ToString())[0].GetString());
    }

    private static string Oracle(bool indented, JavaScriptEncoder? encoder, Action<Utf8JsonWriter> write)
    {
        // The writer is disposed in its own inner scope because it buffers: its last bytes reach
        // the stream on disposal, so reading the stream earlier would lose them.
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, Encoder = encoder }))
            write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // What a call gave, or the type of exception it threw.
    private static string Outcome(Func<object?> call)
    {
        try
        {
            var result = call();
            // Null, bool and string results are compared by value. Others become one word because
            // the two sides return different types, such as a JsonElement against a JsonValue; the
            // values of numbers are compared through Describe instead.
            return result is null or bool or string ? $"= {result}" : "= value";
        }
        catch (Exception e)
        {
            // The type name alone is compared, so messages may differ between the two sides.
            return e.GetType().Name;
        }
    }

    // Both trees told the same way: kinds, raw texts, texts by their UTF-16 code units (or the failure to read
    // one), what each number accessor reads, and what a look-up of each name finds.
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(m => Safe(() => m.Name) + "=" + Describe(m.Value))) +
            " get " + string.Join(",", e.EnumerateObject().Select(m => Safe(() => Looked(e.TryGetProperty(m.Name, out var v), v.GetRawText())))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Describe)) + "]",
        JsonValueKind.String => "s " + e.GetRawText() + " " + Safe(() => Units(e.GetString()!)),
        JsonValueKind.Number => "n " + e.GetRawText() + Number(e.TryGetInt32(out var i), i, e.TryGetInt64(out var l), l,
            e.TryGetSingle(out var f), f, e.TryGetDouble(out var d), d),
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Members are listed in document order, then each name is looked up again. For {"a":1,"a":2}
    /// the first part shows both values and the second shows 2 twice, as a look-up finds the last.
    /// Kinds without a case of their own are told by their enum name, so JsonKind must name them as
    /// JsonValueKind does.
    /// </summary>
    private static string Describe(JsonValue e) => e.Kind switch
    {
        JsonKind.Object => "{" + string.Join(",", e.Members.Select(m => Safe(() => m.Name) + "=" + Describe(m.Value))) +
            " get " + string.Join(",", e.Members.Select(m => Safe(() => Looked(e.TryGetProperty(m.Name, out var v), v?.RawText)))) + "}",
        JsonKind.Array => "[" + string.Join(",", e.Items.Select(Describe)) + "]",
        JsonKind.String => "s " + e.RawText + " " + Safe(() => Units(e.GetString()!)),
        JsonKind.Number => "n " + e.RawText + Number(e.TryGetInt32(out var i), i, e.TryGetInt64(out var l), l,
            e.TryGetSingle(out var f), f, e.TryGetDouble(out var d), d),
        _ => e.Kind.ToString(),
    };

    private static string Looked(bool found, string? raw) => found ? raw! : "none";

    /// <summary>
    /// An accessor that fails gives "no" instead of its out value: 2147483648 reads as int no, long
    /// 2147483648. The R format keeps enough digits to tell neighbouring floats apart.
    /// </summary>
    private static string Number(bool isInt, int i, bool isLong, long l, bool isFloat, float f, bool isDouble, double d) =>
        $" int {(isInt ? i.ToString(CultureInfo.InvariantCulture) : "no")} long {(isLong ? l.ToString(CultureInfo.InvariantCulture) : "no")} float {(isFloat ? f.ToString("R", CultureInfo.InvariantCulture) : "no")}" +
        $" double {(isDouble ? d.ToString("R", CultureInfo.InvariantCulture) : "no")}";

    /// <summary>
    /// Hex code units make control characters and lone halves visible in a failure: é gives 00E9
    /// and 😀 gives D83D DE00.
    /// </summary>
    private static string Units(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    private static string Safe(Func<string> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return "unreadable";
        }
    }
}
