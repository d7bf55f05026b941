/*
 * Checks the YAML reader from three sides: texts it must read, texts it must refuse, and real
 * files damaged at random. Wherever a text is read, ReadReference parses it with YamlDotNet and
 * Difference walks both trees side by side, returning the first mismatch as a message or null when
 * they agree. Refusals must be a ContentException that starts with the file name and line. The
 * reader may be stricter than the reference, but what it accepts must give the same tree.
 */
using Engine;
using Reference = YamlDotNet.RepresentationModel;

namespace Engine.Tests.Core;

/// <summary>The content's YAML reader against YamlDotNet's representation model, the reference for what the
/// YAML it supports means: the same nodes, keys in the same order, the same texts and the same start lines.</summary>
public class YamlReaderTests
{
    [Fact]
    public void Every_shipped_content_file_reads_as_the_reference_reader_reads_it()
    {
        var shipped = ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found");
        // The content copied beside the test binaries is checked along with the shipped folder.
        var roots = new[] { shipped, Path.Combine(AppContext.BaseDirectory, "content") };
        var files = roots.SelectMany(r => Directory.EnumerateFiles(r, "*", SearchOption.AllDirectories))
            .Where(f => f.EndsWith(".yaml", StringComparison.Ordinal) || f.EndsWith(Material.Extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        // Guards against a wrong or nearly empty folder, with which the loop below would pass
        // without testing much.
        Assert.True(files.Count > 200, $"only {files.Count} content files found");
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            if (Difference(YamlFiles.LoadMapping(file), ReadReference(text), "") is { } difference)
                Assert.Fail($"{Path.GetRelativePath(shipped, file)}: {difference}");
        }
    }

    /// <summary>
    /// Each case holds one kind of supported notation, among them absent values, lists at their
    /// key's own indentation, escapes, comments, a byte order mark and all three line endings. A
    /// trailing comma as in [a,b,] adds no item, while the empty entry in [1,, 2] is refused
    /// further down. Words such as null, ~ and true are compared as plain texts.
    /// </summary>
    [Theory]
    [InlineData("a: 1\nb: [1, -2.5, x y]\nc: {res: Some/Path, n: 3}\n")]
    [InlineData("list:\n- a\n- b\nafter: 1\n")] // a list under a key at the key's indentation
    [InlineData("list:\n  - a\n  -   b\n  - c: 1\n    d: 2\n  - - x\n    - y\n")]
    [InlineData("a:\nb: 1\nc:\n")] // absent values
    [InlineData("l:\n  -\n  - x\n  - # nothing\n")]
    [InlineData("m: {a: , b: 1, c: }\n")]
    [InlineData("q: 'it''s' \nd: \"tab\\tnew\\nline \\\"q\\\" \\\\ \\x41\\u00e9\\U0001F600 \\/\"\ne: ''\nf: \"\"\n")]
    [InlineData("'quoted key': 1\n\"double\": 2\nkey with spaces: 3\nspaced   :   4\n")]
    [InlineData("c: a#b # comment\nu: http://host:80/x\n# full line\n   # indented comment\nt:\tv\n")]
    [InlineData("n: [[1, 2], [], {}, {a: [3, {b: c}]}, '[', \"]\"]\nt: [a,b,]\n")]
    [InlineData("v:\n  next line\nw:\n  [1, 2]\nx:\n    deeper: 1\n    more: [2]\n")]
    [InlineData("  indented: top\n  second: 2\n")]
    [InlineData("a: 1\r\nb:\r\n  - x\r\n")]
    [InlineData("\uFEFFa: 1\nb: 2\n")]
    [InlineData("a: 1\rb: 2\r")]
    [InlineData("t: Render check — café 😀\nk: ~\nn: null\nb: true\nneg: -1\nd: a-b\ne: a:b\n")]
    [InlineData("last: no newline")]
    public void Yaml_of_the_supported_kinds_reads_as_the_reference_reader_reads_it(string yaml)
    {
        var ours = YamlFiles.ParseMapping(yaml, "Good.yaml");
        Assert.Null(Difference(ours, ReadReference(yaml), ""));
    }

    [Theory]
    [InlineData("", 1, "expected a mapping at the top, found an empty file")]
    [InlineData("# only a comment\n\n", 1, "found an empty file")]
    [InlineData("- a\n- b\n", 1, "expected a mapping at the top, found a list")]
    [InlineData("\njust text\n", 2, "expected a mapping at the top, found a text")]
    [InlineData("a: 1\n  b: 2\n", 2, "indented deeper than the entries above it")]
    [InlineData("a:\n    b: 1\n  c: 2\n", 3, "indented deeper")]
    [InlineData("a: plain text\n  goes on\n", 2, "a text cannot go on over several lines")]
    [InlineData("a:\n  - x\n  y: 1\n", 3, "indented deeper")]
    [InlineData("  a: 1\nb: 2\n", 2, "indented less than the first one of the file")]
    [InlineData("a:\n\t- x\n", 2, "a tab in the indentation")]
    [InlineData("a: 1\n  \t# comment\n", 2, "a tab in the indentation")]
    [InlineData("a: 1\n \t \nb: 2\n", 2, "a tab in the indentation")]
    [InlineData("a:\n  -\tb: 1\n", 2, "a tab before a nested mapping")]
    [InlineData("a: [1, 2\n", 1, "the '[' is not closed on its line")]
    [InlineData("a: [1, [2]\nb: 3]\n", 1, "the '[' is not closed on its line")]
    [InlineData("a: {b: 1\n", 1, "the '{' is not closed on its line")]
    [InlineData("a: [1, 2 # comment ]\n", 1, "the '[' is not closed")]
    [InlineData("a: 1\nb: 'open\n", 2, "the quote is not closed on its line")]
    [InlineData("a: \"open\\\"\n", 1, "the quote is not closed on its line")]
    [InlineData("a: \"goes on \\\n  here\"\n", 1, "a '\\' at the end of a line")]
    [InlineData("a: \"\\q\"\n", 1, "'\\q' is not an escape")]
    [InlineData("a: \"\\u12\"\n", 1, "needs 4 hexadecimal digits")]
    [InlineData("a: \"\\UFFFFFFFF\"\n", 1, "needs 8 hexadecimal digits")]
    [InlineData("a: 'x'y\n", 1, "unexpected 'y' after the value")]
    [InlineData("a: [1]x\n", 1, "unexpected 'x' after the value")]
    [InlineData("name: A\nname: B\n", 2, "the key 'name' is given twice in one mapping (first on line 1)")]
    [InlineData("m:\n  a: 1\n  'a': 2\n", 3, "the key 'a' is given twice")]
    [InlineData("m: {a: 1, b: 2, a: 3}\n", 1, "the key 'a' is given twice")]
    [InlineData("a: b: c\n", 1, "a mapping cannot start on the line of its key")]
    [InlineData("a: - b\n", 1, "a list cannot start on the line of its key")]
    [InlineData("a: -\n", 1, "a list cannot start on the line of its key")]
    [InlineData("a:\n  - x\n  -\n- y\n", 4, "a list item where a key of the mapping above is expected")]
    [InlineData("a: 1\nb\n", 2, "expected 'key: value'")]
    [InlineData("a: 1\n: 2\n", 2, "a key is missing before ':'")]
    [InlineData(":\n", 1, "a key is missing before ':'")]
    [InlineData("-\n", 1, "found a list")]
    [InlineData("a: {b}\n", 1, "the key 'b' has no value")]
    [InlineData("a: {b, c: 1}\n", 1, "the key 'b' has no value")]
    [InlineData("a: {: 1}\n", 1, "a key is missing before ':'")]
    [InlineData("a: [b: 1]\n", 1, "'key: value' inside [ ] is not supported")]
    [InlineData("a: [1,, 2]\n", 1, "an empty entry in a list in brackets")]
    [InlineData("a: {,}\n", 1, "an empty entry in a mapping in braces")]
    [InlineData("a: [- 1]\n", 1, "a '-' list item cannot stand here")]
    [InlineData("a: [1 2] ]\n", 1, "unexpected ']'")]
    [InlineData("a: ['1' 'b']\n", 1, "expected ',' or ']'")]
    [InlineData("a: {b:[1]}\n", 1, "a blank is needed between 'b:' and its value")]
    [InlineData("a: {[1]: 2}\n", 1, "a list or mapping as a key is not supported")]
    [InlineData("[1]: 2\n", 1, "a list or mapping as a key is not supported")]
    [InlineData("a: 1\n? b\n: 2\n", 2, "keys introduced by '?' are not supported")]
    [InlineData("a: &x 1\n", 1, "anchors ('&') are not supported")]
    [InlineData("a: *x\n", 1, "aliases ('*') are not supported")]
    [InlineData("a: !tag 1\n", 1, "tags ('!') are not supported")]
    [InlineData("a: |\n  text\n", 1, "block texts ('|', '>') are not supported")]
    [InlineData("a: >-\n  text\n", 1, "block texts")]
    [InlineData("a: @x\n", 1, "a text cannot start with '@'")]
    [InlineData("a: ,x\n", 1, "a text cannot start with ','")]
    [InlineData("a: 1\n:b: 2\n", 2, "a text cannot start with ':'")]
    [InlineData("a: [?b]\n", 1, "a text cannot start with '?'")]
    [InlineData("a: }\n", 1, "a text cannot start with '}'")]
    [InlineData("a: 1\n---\nb: 2\n", 2, "document markers ('---', '...') are not supported")]
    [InlineData("---\na: 1\n", 1, "document markers")]
    [InlineData("a: 1\n...\n", 2, "document markers")]
    [InlineData("%YAML 1.2\na: 1\n", 1, "directives ('%') are not supported")]
    [InlineData("a: 1\nb: x\u0001y\n", 2, "the character U+0001 cannot be in a content file")]
    [InlineData("a: 1\r\n\r\nb: x\0\r\n", 3, "the character U+0000")]
    public void Malformed_yaml_is_a_content_error_naming_the_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => YamlFiles.ParseMapping(yaml, "Bad.yaml"));
        Assert.StartsWith($"Bad.yaml:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("block")]
    [InlineData("block under keys")]
    [InlineData("brackets")]
    [InlineData("braces")]
    public void Nesting_is_read_to_the_limit_and_a_level_past_it_is_a_content_error_on_its_line(string form)
    {
        // The top mapping is the first level.
        var atLimit = Nested(form, YamlFiles.MaxDepth - 1);
        Assert.NotNull(YamlFiles.ParseMapping(atLimit, "Deep.yaml"));

        var past = Nested(form, YamlFiles.MaxDepth);
        var e = Assert.Throws<ContentException>(() => YamlFiles.ParseMapping(past, "Deep.yaml"));
        int line = form.StartsWith("block", StringComparison.Ordinal) ? YamlFiles.MaxDepth + 1 : 2;
        Assert.Equal($"Deep.yaml:{line}: lists and mappings are nested more than {YamlFiles.MaxDepth} levels deep", e.Message);
    }

    /// <summary>"top:" holding <paramref name="levels"/> nested lists or mappings, each block level on a line of its own.</summary>
    private static string Nested(string form, int levels) => form switch
    {
        "block" => "top:\n" + string.Concat(Enumerable.Range(0, levels).Select(i => new string(' ', i * 2 + 2) + "-\n")),
        "block under keys" => "top:\n" + string.Concat(Enumerable.Range(0, levels).Select(i => new string(' ', i * 2 + 2) + (i == levels - 1 ? "k: 1\n" : "k:\n"))),
        "brackets" => "\ntop: " + new string('[', levels) + new string(']', levels) + "\n",
        _ => "\ntop: " + string.Concat(Enumerable.Repeat("{k: ", levels)) + "1" + new string('}', levels) + "\n",
    };

    [Fact]
    public void Damaged_content_files_are_content_errors_or_the_reference_tree()
    {
        // Real files with characters dropped, doubled or replaced, as a bad merge or a damaged disk leaves them:
        // each reads as YamlDotNet reads it or is a content error, never another exception or a different tree.
        var shipped = ContentPaths.FindShipped()!;
        // Five files of different kinds take turns, each being damaged in 600 of the 3000 rounds.
        var sources = new[] { "Scene/RenderCheck.yaml", "UI/EndGameTitle.yaml", "WallHole/MetalHolePrefab.yaml", "Animator/HumanoidTest.yaml", "UIItems/Prefab/LoadCodeScript.yaml" }
            .Select(f => File.ReadAllText(Path.Combine(shipped, f))).ToArray();
        // Mostly characters that carry meaning in YAML, so that a replacement is likely to change
        // the structure. The end of the literal is a backslash, an x and a 0, three separate
        // characters and not an escape.
        const string replacements = " \t\n\r-:#'\"[]{},&*!|>?%@\\x0";
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        // Changing the sources or the order of the draws changes all later rounds.
        var random = new Random(1234);
        int read = 0;
        for (int round = 0; round < 3000; round++)
        {
            var text = sources[round % sources.Length].ToCharArray().ToList();
            // Makes one to three edits, as the upper bound of Next is excluded. The position is
            // drawn anew from the current length, because removing and doubling change it.
            for (int edits = random.Next(1, 4); edits > 0; edits--)
            {
                int at = random.Next(text.Count);
                switch (random.Next(3))
                {
                    case 0: text.RemoveAt(at); break;
                    case 1: text.Insert(at, text[at]); break;
                    default: text[at] = replacements[random.Next(replacements.Length)]; break;
                }
            }
            var yaml = new string(text.ToArray());
            YamlMapping ours;
            try
            {
                ours = YamlFiles.ParseMapping(yaml, "Damaged.yaml");
            }
            catch (ContentException e)
            {
                // A refusal is accepted without asking the reference, as long as it names the file
                // and a line. Any other exception is not caught and fails the test.
                Assert.Matches(@"^Damaged\.yaml:\d+: ", e.Message);
                continue;
            }
            read++;
            Reference.YamlNode reference;
            try
            {
                reference = ReadReference(yaml);
            }
            catch (YamlDotNet.Core.YamlException e)
            {
                var lines = yaml.Split('\n');
                Assert.Fail($"read, but the reference refuses it (line {e.Start.Line}: {e.Message}):\n{string.Join("\n", lines.Skip((int)e.Start.Line - 3).Take(5)).Replace("\t", "<TAB>").Replace("\r", "<CR>")}");
                // Not reached, since Assert.Fail throws, but without it the compiler would see a
                // way to the comparison below with the reference unassigned.
                throw;
            }
            if (Difference(ours, reference, "") is { } difference) Assert.Fail($"{difference}");
        }
        // Most rounds could end in a refusal and compare nothing, so at least a tenth must have
        // been read.
        Assert.True(read > 300, $"only {read} of the damaged files read");
    }

    private static Reference.YamlNode ReadReference(string yaml)
    {
        var stream = new Reference.YamlStream();
        // A byte order mark starts the text, not the first key, as reading a file takes it away.
        stream.Load(new StringReader(yaml.TrimStart('\uFEFF')));
        // Single throws unless the text holds exactly one document, so an empty text or a second
        // document cannot pass unnoticed.
        return stream.Documents.Single().RootNode;
    }

    /// <summary>Where the two trees first differ, or null.</summary>
    private static string? Difference(YamlNode ours, Reference.YamlNode reference, string at)
    {
        // The line is compared before the kind, for keys and values alike. The path grows on the
        // way down, so the second item of the list under "list" is reported as .list[1].
        if (ours.Line != reference.Start.Line) return $"{at}: starts on line {ours.Line}, the reference on {reference.Start.Line}";
        switch (ours, reference)
        {
            // Only the resulting text counts; whether it was quoted is not compared.
            case (YamlScalar s, Reference.YamlScalarNode r):
                return s.Value == r.Value ? null : $"{at} (line {s.Line}): '{s.Value}', the reference '{r.Value}'";
            case (YamlSequence s, Reference.YamlSequenceNode r):
                // The counts are compared first, so the loop can index both lists without running
                // past the end.
                if (s.Items.Count != r.Children.Count) return $"{at} (line {s.Line}): {s.Items.Count} items, the reference {r.Children.Count}";
                for (int i = 0; i < s.Items.Count; i++)
                    if (Difference(s.Items[i], r.Children[i], $"{at}[{i}]") is { } d) return d;
                return null;
            case (YamlMapping m, Reference.YamlMappingNode r):
                if (m.Entries.Count != r.Children.Count) return $"{at} (line {m.Line}): {m.Entries.Count} keys, the reference {r.Children.Count}";
                int j = 0;
                foreach (var (rk, rv) in r.Children)
                {
                    // Pairs are matched by position, so a different key order is a difference. The
                    // index is raised as it is used, which is why the message counts keys from 1.
                    var (k, v) = m.Entries[j++];
                    // The value is compared only when the key agrees, so a wrong key is reported
                    // as such and not as a wrong value.
                    if ((Difference(k, rk, $"{at} key {j}") ?? Difference(v, rv, $"{at}.{k.Value}")) is { } d) return d;
                }
                return null;
            // Reached when the two nodes are of different kinds, such as a text against a list.
            default:
                return $"{at} (line {ours.Line}): a {ours.GetType().Name}, the reference a {reference.GetType().Name}";
        }
    }
}
