/*
 * Tests the two readers of CharacterTables, ReadZombies for recipes and ReadCharacters for the
 * character list. One test reads the shipped tables and follows their references to recipes,
 * models, controllers and head parts; the others feed in small texts where each damaged entry must
 * be dropped and reported. The readers report through a callback, which here appends to _log, so
 * an empty log means that nothing was rejected. xUnit builds the class anew for each case, so the
 * log starts empty.
 */
using Dravik.Manager;
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters;

public sealed class CharacterTableTests : IDisposable
{
    private readonly ShippedContent _content = new();
    private readonly List<string> _log = new();

    public void Dispose() => _content.Dispose();

    private const string Z = "\u221E", F = "\u00A4", I = "\u25CF", S = "\u25AA";

    /// <summary>
    /// Builds a valid recipe of six fields, the third left empty, so that a test can spoil one
    /// field and know what caused the rejection. Field 4 holds the shapes and field 5 the parts,
    /// whose first line is a heading.
    /// </summary>
    private static string Recipe(string field0, string body = "Male●Body01●0●1●1", string face = "Male●Head01●0●0●Textures/Eyes/Zombie01",
        string shapes = "Face▪0▪0.5▪FaceThin▪FaceFat", string parts = "Head▪Body\nHEAD▪Male/CharacterParts/Head/Head01▪Textures/Body/Zombie01▪1|1|1") =>
        string.Join(F, field0, body, "", face, shapes, parts);

    [Fact]
    public void The_shipped_tables_read_whole_and_name_only_what_exists()
    {
        _content.Engine.MakeCurrent();
        var zombies = CharacterTables.ReadZombies(ShippedContent.ReadData("Zombies"), _log.Add);
        var characters = CharacterTables.ReadCharacters(ShippedContent.ReadData("Characters"), _log.Add);
        Assert.Empty(_log);
        var resources = _content.Engine.Resources;

        Assert.Contains(characters, c => c.ID == "DK01" && !c.IsDone);
        foreach (var g in new[] { "OFFICE", "LOBBY", "MIXED" }) Assert.Contains(zombies, z => z.CharGroup == g);
        // Field 3 is the role, counted from zero. It isn't trimmed here, so stray spaces around a
        // role would change these counts.
        var roles = characters.Select(c => c.DataContent!.Split('|')[3]).ToList();
        Assert.Equal(4, roles.Count(r => r == "SupportCharacter"));
        Assert.Single(roles, "ZombieBoss");
        foreach (var c in characters)
        {
            var f = c.DataContent!.Split('|').Select(x => x.Trim()).ToArray();
            // For a character, IsDone marks one built from a recipe, and CharGroup then holds that
            // recipe's ID. The others need a model of their own under their ID.
            if (c.IsDone) Assert.Contains(zombies, z => z.ID == c.CharGroup);
            else Assert.NotNull(resources.Load<GameObject>("Characters/Model/" + c.ID));
            if (f[11].Length > 0) Assert.NotNull(resources.Load<AnimatorController>("Animator/" + f[11]));
        }
        foreach (var z in zombies)
        {
            // Skipping the heading line matters: it can begin with "Head", which would match HEAD
            // once upper-cased and make Single throw.
            var lines = z.DataContent!.Split(F[0])[5].Trim().Split('\n').Select(l => l.Trim().Split(S[0])).ToList();
            var head = lines.Skip(1).Single(l => l[0].ToUpperInvariant() == "HEAD");
            // A head path ending in Head01 must also exist as Head01Zombie.
            Assert.NotNull(resources.Load<GameObject>("Characters/Parts/" + head[1].Trim() + "Zombie"));
        }
        Assert.NotNull(resources.Load<GameObject>("Characters/Parts/Male/CharacterParts/Head/ParasiteBody"));
        // The recipes of one gender differ in what makes zombies look apart: scale, eyes, shapes, parts.
        Assert.True(zombies.Select(z => z.DataContent!.Split(F[0])[1]).Distinct().Count() == zombies.Count);
        Assert.True(zombies.Select(z => z.DataContent!.Split(F[0])[4]).Distinct().Count() == zombies.Count);
    }

    [Fact]
    public void Comments_headings_and_damaged_recipes_are_left_out_with_a_line_naming_them()
    {
        // The note and the GROUP heading are skipped without a log line, while GROUPS:A only
        // resembles a heading and is kept. Z1 appears twice because the same ID may stand in two
        // groups. The last five, NOGROUP included, each break one thing.
        var text = string.Join(Z, new[]
        {
            "// a note" + F + "x",
            "GROUP  : Office",
            Recipe("GROUPS:A" + I + "G1"),
            Recipe("Z1" + I + "G1"),
            Recipe("Z1" + I + "G2"),
            Recipe("NOGROUP"),
            Recipe("BADSCALE" + I + "G1", body: "Male●Body01●0●wide●1"),
            Recipe("SHORT" + I + "G1") .Split(F[0])[0] + F + "x",
            Recipe("NOTINT" + I + "G1", parts: "Head\nHEAD▪Male/CharacterParts/Head/Head01▪Textures/Body/Zombie01"),
            Recipe("BADSHAPE" + I + "G1", shapes: "Face▪0"),
        });
        var list = CharacterTables.ReadZombies(text, _log.Add);
        Assert.Equal(new[] { "GROUPS:A", "Z1", "Z1" }, list.Select(z => z.ID));
        Assert.Equal(new[] { "G1", "G1", "G2" }, list.Select(z => z.CharGroup));
        Assert.Equal(5, _log.Count);
        foreach (var bad in new[] { "NOGROUP", "BADSCALE", "SHORT", "NOTINT", "BADSHAPE" }) Assert.Contains(_log, l => l.Contains(bad));
        Assert.Empty(CharacterTables.ReadZombies(null, _log.Add));
    }

    [Fact]
    public void Character_lines_are_read_by_their_fourteen_fields_and_damaged_ones_left_out()
    {
        // The comment and the blank line go unreported. FEW has 8 fields instead of 14, ROLE an
        // unknown role, NUM a decimal comma and KIND an unknown zombie type. The carriage returns
        // must not stick to the last field.
        var text = """
            / a comment

            DK01|x||MainPlayer|Human|Dravik|1|2.5|3.5|1.4||||
            Z2|gen|ZM01|Zombie|Zombie|Zombie|1|2.5|2.25|0.75||ZombieAnim_0|Runner|A%B#C%D
            FEW|MODEL||Zombie|Zombie|Zombie|1|2.5
            ROLE|MODEL||Player|Human|X|1|2.5|1|1||||
            NUM|MODEL||Zombie|Zombie|X|1|2,5|1|1||||
            KIND|MODEL||Zombie|Zombie|X|1|2.5|1|1|||Crawler|
            """.Replace("\n", "\r\n");
        var list = CharacterTables.ReadCharacters(text, _log.Add);
        Assert.Equal(new[] { "DK01", "Z2" }, list.Select(c => c.ID));
        Assert.Equal(new[] { false, true }, list.Select(c => c.IsDone));
        Assert.Equal("ZM01", list[1].CharGroup);
        Assert.Equal(4, _log.Count);
        foreach (var bad in new[] { "FEW", "ROLE", "NUM", "KIND" }) Assert.Contains(_log, l => l.Contains(bad));
    }

    /// <summary>
    /// A float ends near 3.4e38, and modern .NET parses 1e39 to infinity instead of failing, so a
    /// successful parse alone isn't enough to accept a number.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_number_beyond_a_float_is_as_damaged_as_a_word(string number)
    {
        var zombies = CharacterTables.ReadZombies(Recipe("BIG" + I + "G1", body: $"Male●Body01●0●{number}●1"), _log.Add);
        var characters = CharacterTables.ReadCharacters($"BIG|MODEL||Zombie|Zombie|X|1|{number}|1|1||||", _log.Add);
        Assert.Empty(zombies);
        Assert.Empty(characters);
        // One line comes from each reader, since both entries are called BIG.
        Assert.Equal(2, _log.Count(l => l.Contains("BIG")));
    }
}
