/*
 * Checks the text data files in two ways: their bytes and separator structure are read straight
 * from disk, and the names inside them are looked up in the language table, among the sound files
 * or in the running DKOffice scene. Separated cuts the text from the outside in, records first,
 * then fields, lines, parts and sub-parts, so a wrong count at one level is caught before a deeper
 * index is used. Language and OfficeRecord supply parsed input, while Float and Int double as
 * format checks because they throw on bad text. The tests that resolve object paths load the scene
 * and run a frame first.
 */
using System.Globalization;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>The shipped data files at the separator level, and every name they give checked against the
/// language table, the sound files and the loaded office scene.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// Compared with the table's keys by exact case, so a key that differs only in case counts as
    /// absent.
    /// </summary>
    private static readonly string[] s_sceneStartKeys =
    {
        "PARASITE_ON_BODY_SAVE", "CANTSAVENPCNOTSAFE", "ISDEATH", "MISSIONFAIL", "QUITTOMENU", "QUITGAME",
        "ARCADETEXT", "STORYTEXT", "TAPCLOSE",
    };

    /// <summary>
    /// Accepted spellings of story field 5. A new way of entering a mission must be added here
    /// before a data file can use it.
    /// </summary>
    private static readonly string[] s_enterMissions =
        { "None", "CutScene", "Story", "ByPeopleTalk", "CompletingMission", "PlayerOnPosition", "Event", "SwitchLight" };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scenes loaded by one test do
    /// not reach another.
    /// </summary>
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Grouping keeps the first entry of a repeated key instead of throwing as a plain ToDictionary
    /// would. Repeats are reported by the uniqueness check in the language test, which works on the
    /// ungrouped list.
    /// </summary>
    private static Dictionary<string, string[]> Language() =>
        Separated.LanguageEntries(ShippedContent.ReadData("Language"))
            .GroupBy(e => e[0]).ToDictionary(g => g.Key, g => g.First());

    /// <summary>
    /// Throws with a clear message when the record is absent, so callers can index the fields
    /// without a null check. The fields come back untrimmed, and callers pass them through
    /// Separated, which trims the pieces.
    /// </summary>
    private static string[] OfficeRecord() =>
        Separated.Record(ShippedContent.ReadData("DataSceneItem"), "DKOffice") ?? throw new Xunit.Sdk.XunitException("no DKOffice record");

    /// <summary>
    /// The invariant culture makes "0.5" read the same on a machine whose decimal sign is a comma.
    /// Callers often drop the result, since the exception on malformed text is the check.
    /// </summary>
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// The Integer style refuses a decimal point, so "1.5" fails here although Float accepts it.
    /// </summary>
    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("Language")]
    [InlineData("DataSceneItem")]
    [InlineData("DataStory_DKOffice")]
    public void Data_files_are_utf8_with_crlf_line_ends(string name)
    {
        // Works on raw bytes because reading the file as text could swallow a byte-order mark and
        // replace invalid sequences unnoticed.
        var bytes = File.ReadAllBytes(ShippedContent.File($"Files/{name}.txt"));
        Assert.False(bytes is [0xEF, 0xBB, 0xBF, ..], "no byte-order mark");
        var text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        // With the CRLF pairs removed, a line feed or carriage return that is left stood alone:
        // "a\r\nb\nc" becomes "ab\nc" and fails.
        Assert.DoesNotContain('\n', text.Replace("\r\n", ""));
        Assert.DoesNotContain('\r', text.Replace("\r\n", ""));
        Assert.EndsWith("\r\n", text);
    }

    [Fact]
    public void Language_entries_have_a_key_and_both_texts_and_cover_the_scene_start_keys()
    {
        var entries = Separated.LanguageEntries(ShippedContent.ReadData("Language"));
        Assert.All(entries, e =>
        {
            Assert.True(e.Length == 3, $"entry '{string.Join("¤", e)}' has {e.Length} parts");
            // The pieces are already trimmed, so a text made only of blanks arrives here as an
            // empty string and fails too.
            Assert.All(e, p => Assert.NotEqual("", p));
            // Trimming took the tabs at the ends, so one found here sits inside a key or text.
            Assert.DoesNotContain('\t', string.Concat(e));
        });
        var keys = entries.Select(e => e[0]).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(s_sceneStartKeys, k => Assert.Contains(k, keys));
        // Both languages must keep the PLAYER_NAME marker, so a translation that drops it fails.
        var notSafe = Language()["CANTSAVENPCNOTSAFE"];
        Assert.Contains("PLAYER_NAME", notSafe[1]);
        Assert.Contains("PLAYER_NAME", notSafe[2]);
    }

    [Fact]
    public void Office_record_has_eight_fields_and_well_formed_floor_lines()
    {
        var fields = OfficeRecord();
        Assert.Equal(8, fields.Length);
        var lang = Language();
        var floors = Separated.Lines(fields[3]);
        Assert.Equal(4, floors.Length);
        foreach (var line in floors)
        {
            // Parts by index: 0 the floor's object path, 1 its name key, 2 area settings, 3
            // transports, 4 object sets, 5 distances.
            var parts = Separated.Split(line, "◊");
            Assert.Equal(6, parts.Length);
            Assert.True(lang.ContainsKey(parts[1]), $"floor name key {parts[1]} is in the language table");

            // The length is checked before indexing, as field 10 is the highest one read. Further
            // fields are allowed.
            var area = Separated.Split(parts[2], "|");
            Assert.True(area.Length >= 11, $"{parts[0]}: area settings hold fields 0 to 10");
            foreach (var i in new[] { 0, 1, 2, 3, 9, 10 }) Float(area[i]);
            Int(area[4]);
            // Three components are required and more are allowed, with each one present held to 0
            // to 255.
            var colour = Separated.Split(area[5], ",");
            Assert.True(colour.Length >= 3, $"{parts[0]}: fog colour '{area[5]}'");
            Assert.All(colour, c => Assert.InRange(Float(c), 0f, 255f));
            Assert.True(File.Exists(ShippedContent.File($"Sound/Environment/{area[6]}.wav")), $"ambience clip {area[6]} exists");

            // An empty field still splits into one empty piece, which then fails the three-part
            // check below.
            var transports = Separated.Split(parts[3], "♠");
            Assert.NotEmpty(transports);
            foreach (var t in transports)
            {
                var tp = Separated.Split(t, "ɸ");
                Assert.Equal(3, tp.Length);
                Assert.True(bool.TryParse(tp[1], out _), $"elevator flag '{tp[1]}'");
                // A transport may lead to several places, each written as arrival spot, floor
                // index and text.
                var destinations = Separated.Split(tp[2], "↔");
                Assert.NotEmpty(destinations);
                Assert.All(destinations, d => Assert.Equal(3, Separated.Split(d, "|").Length));
            }

            var distances = Separated.Split(parts[5], "|");
            Assert.True(distances.Length >= 2);
            Float(distances[0]);
            Float(distances[1]);
        }
    }

    [Fact]
    public void Office_record_marks_name_known_floors_and_label_keys()
    {
        var fields = OfficeRecord();
        var lang = Language();
        // Map size per floor in map units (10 per metre, area settings fields 9 and 10).
        var mapSize = Separated.Lines(fields[3]).Select(l => Separated.Split(l, "◊"))
            .ToDictionary(p => p[0], p => (W: Float(Separated.Split(p[2], "|")[9]) * 10, H: Float(Separated.Split(p[2], "|")[10]) * 10));
        // The marks refer to floors by path, so the map sizes above are keyed by part 0 of the
        // floor line.
        var marks = Separated.Lines(fields[4]);
        Assert.Contains(marks, m => Separated.Split(m, "◊")[1] == "SAVEPOINT");
        foreach (var m in marks)
        {
            var p = Separated.Split(m, "◊");
            Assert.InRange(p.Length, 8, 10);
            Assert.True(mapSize.TryGetValue(p[0], out var map), $"mark floor {p[0]}");
            // Positions are measured from the map's centre, hence the absolute value and the half
            // size. A floor 40 wide gives a map of 400 units, so x may run from -200 to 200.
            var at = Separated.Split(p[6], "|");
            Assert.InRange(Math.Abs(Float(at[0])), 0, map.W / 2);
            Assert.InRange(Math.Abs(Float(at[1])), 0, map.H / 2);
            foreach (var i in new[] { 2, 3, 4, 5, 6, 7 })
            {
                var xy = Separated.Split(p[i], "|");
                Assert.Equal(2, xy.Length);
                Float(xy[0]);
                Float(xy[1]);
            }
            // The two last parts are optional: a LABEL with nine parts carries only the whole
            // number, and one with ten also carries a language key.
            if (p[1] == "LABEL" && p.Length >= 9) Int(p[8]);
            if (p[1] == "LABEL" && p.Length == 10) Assert.True(lang.ContainsKey(p[9]), $"label key {p[9]} is in the language table");
        }
        var name = Separated.Split(fields[6], "◊");
        Assert.Equal(2, name.Length);
        Assert.All(name, n => Assert.NotEqual("", n));
    }

    [Fact]
    public void Every_object_path_of_the_office_record_resolves_in_the_scene()
    {
        _content.Host.LoadScene("DKOffice");
        _content.Host.RunFrames(1);
        var floors = Separated.Lines(OfficeRecord()[3]).Select(l => Separated.Split(l, "◊")).ToList();
        // The loop keeps the index because destinations name their floor by its zero-based place
        // in this same list.
        for (int f = 0; f < floors.Count; f++)
        {
            var floor = floors[f];
            Assert.NotNull(_content.Resolve(floor[0]));
            foreach (var t in Separated.Split(floor[3], "♠"))
            {
                var tp = Separated.Split(t, "ɸ");
                var point = _content.Resolve(tp[0]);
                Assert.True(point is not null, $"transport point {tp[0]}");
                // The added slash makes the match end at a whole path segment, so a floor whose
                // name merely begins with the same letters is not accepted.
                Assert.True(tp[0].StartsWith(floor[0] + "/", StringComparison.Ordinal), $"{tp[0]} lies on {floor[0]}");
                Assert.Equal("Respawn", point.Tag);
                foreach (var d in Separated.Split(tp[2], "↔"))
                {
                    var dp = Separated.Split(d, "|");
                    if (dp[0].Length == 0)
                    {
                        // A way into another scene: an elevator point whose text names that scene first.
                        Assert.Equal("True", tp[1]);
                        Assert.True(_content.Engine.Scenes.Exists(dp[2].Split('/')[0]), $"{dp[2]} names a shipped scene");
                        continue;
                    }
                    Assert.True(_content.Resolve(dp[0]) is not null, $"arrival spot {dp[0]}");
                    int index = Int(dp[1]);
                    Assert.InRange(index, 0, floors.Count - 1);
                    // A destination within this scene must lie on a floor other than the one the
                    // transport stands on.
                    Assert.NotEqual(f, index);
                    Assert.True(dp[0].StartsWith(floors[index][0] + "/", StringComparison.Ordinal), $"{dp[0]} lies on floor {index}");
                }
            }
            // A floor may have no object sets, so empty pieces are dropped. Only the path before
            // the first bar is resolved.
            foreach (var set in Separated.Split(floor[4], "ɸ").Where(s => s.Length > 0))
                Assert.NotNull(_content.Resolve(Separated.Split(set, "|")[0]));
        }
    }

    [Fact]
    public void Office_stories_have_fifteen_fields_and_name_real_triggers_and_notes()
    {
        _content.Host.LoadScene("DKOffice");
        _content.Host.RunFrames(1);
        var lang = Language();
        // A separator at the end of the file leaves an empty last piece, which is not a record.
        var records = Separated.Split(ShippedContent.ReadData("DataStory_DKOffice"), "∞").Where(r => r.Length > 0).ToList();
        Assert.NotEmpty(records);
        foreach (var r in records)
        {
            var f = Separated.Split(r, "●");
            Assert.Equal(15, f.Length);
            Assert.Contains(f[5], s_enterMissions);
            Assert.True(bool.TryParse(f[3], out _) && bool.TryParse(f[4], out _), "fade and skip flags");
            // Cuts at the first dot only, so "DKOffice.Floor1_Lobby" gives the scene and the floor
            // path, and a later dot would stay in the path.
            var sceneAndFloor = f[2].Split('.', 2);
            Assert.Equal("DKOffice", sceneAndFloor[0]);
            var floor = _content.Resolve(sceneAndFloor[1]);
            Assert.NotNull(floor);
            Assert.True(lang.ContainsKey(f[1]), $"mission {f[1]} has a note in the language table");
            // Field 6 is checked as a trigger name only for this kind of mission. It is searched
            // for beneath the story's own floor, so a trigger on another floor does not count.
            if (f[5] == "PlayerOnPosition")
            {
                var trigger = floor.Transform.FindDeep(f[6]);
                Assert.True(trigger is not null, $"target point {f[6]} on {sceneAndFloor[1]}");
                Assert.Equal("TARGETPOINT", trigger.GameObject.Tag);
            }
            // A story without conversation passes, since empty entries are dropped. In an entry,
            // parts 1 and 2 must hold text, part 3 a number and part 4 a whole number.
            foreach (var entry in Separated.Split(f[7], "¤").Where(e => e.Length > 0))
            {
                var line = Separated.Split(entry, "◊");
                Assert.Equal(5, line.Length);
                Assert.NotEqual("", line[1]);
                Assert.NotEqual("", line[2]);
                Float(line[3]);
                Int(line[4]);
            }
        }
    }
}
