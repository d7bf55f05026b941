/*
 * Checks the settings file GameSetting.json through DKUtils.SaveJsonSetting, which both reads and
 * writes it depending on its first argument. The Save and Read helpers wrap that call, and each
 * test that touches the disk works in the data folder of its own DataHost. Between them the tests
 * cover defaults, partial updates, the list of seen stories, damaged or unwritable files,
 * out-of-range floats and the exact text written. A reading problem falls back to defaults,
 * whereas a failed write reaches the caller.
 */
using Dravik;

namespace Game.Tests.Data;

public class SettingFileTests
{
    /// <summary>
    /// Compared as a whole string, so key order and number style (1.0 for floats, 1 for integers)
    /// count as part of the format.
    /// </summary>
    private const string DefaultJson =
        """{"Volume":1.0,"Langu":0,"Parti":1,"CamMode":0,"ImgFX":1,"LightFX":1,"Vbr":1,"Vbr_ZombieAttack":0,"Vbr_Shoot":0,"Vbr_Die":1,"Vbr_Explo":1,"Vbr_Notif":0,"L_Ctl":0,"R_Ctl":0,"CutSceneList":[],"sensitivy":0.5,"camSpeed":1.0,"ControlSet":1}""";

    /// <summary>
    /// Passing -1 for a number or null for the story means "leave as stored", so a test names only
    /// the values it changes.
    /// </summary>
    private static JsonClassSetting Save(float volume = -1, int language = -1, string? story = null) =>
        DKUtils.SaveJsonSetting(true, volume, language, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, story, -1, -1, -1);

    /// <summary>
    /// With false as first argument nothing is written; the result is what the file holds, or the
    /// defaults.
    /// </summary>
    private static JsonClassSetting Read() =>
        DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);

    private static string FilePath(DataHost host) => Path.Combine(host.DataDir, "GameSetting.json");

    [Fact]
    public void Without_a_file_reading_gives_the_defaults_and_saving_writes_them()
    {
        using var host = new DataHost();
        var s = Read();
        Assert.Equal((1f, 0, 1, 0, 1, 1, 1, 0, 0, 1, 1, 0, 0, 0, 0.5f, 1f, 1),
            (s.Volume, s.Langu, s.Parti, s.CamMode, s.ImgFX, s.LightFX, s.Vbr, s.Vbr_ZombieAttack, s.Vbr_Shoot, s.Vbr_Die, s.Vbr_Explo,
                s.Vbr_Notif, s.L_Ctl, s.R_Ctl, s.sensitivy, s.camSpeed, s.ControlSet));
        Assert.Empty(s.CutSceneList!);
        // Reading must not create the file as a side effect.
        Assert.False(File.Exists(FilePath(host)));

        Save();
        Assert.Equal(DefaultJson, File.ReadAllText(FilePath(host)));
    }

    [Fact]
    public void Minus_one_keeps_a_value_and_the_result_is_the_record_before_the_call()
    {
        using var host = new DataHost();
        var before = Save(volume: 0, language: 1);
        // The returned numbers are those from before the call: 1 and 0 are the defaults, though 0
        // and 1 were just saved. The next call returns them. Volume 0 also shows that zero is a
        // real value, distinct from -1.
        Assert.Equal((1f, 0), (before.Volume, before.Langu));
        var kept = Save(volume: -1);
        Assert.Equal((0f, 1), (kept.Volume, kept.Langu));
        // Each on/off switch is given the opposite of its default, so one that was not stored
        // would show up in the read below.
        var full = DKUtils.SaveJsonSetting(true, 0.25f, 0, 0, 1, 0, 0, 0, 1, 1, 0, 0, 1, 1, 1, null, 0.75f, 2.5f, 2);
        Assert.Equal(0f, full.Volume);
        var s = Read();
        Assert.Equal((0.25f, 0, 0, 1, 0, 0, 0, 1, 1, 0, 0, 1, 1, 1, 0.75f, 2.5f, 2),
            (s.Volume, s.Langu, s.Parti, s.CamMode, s.ImgFX, s.LightFX, s.Vbr, s.Vbr_ZombieAttack, s.Vbr_Shoot, s.Vbr_Die, s.Vbr_Explo,
                s.Vbr_Notif, s.L_Ctl, s.R_Ctl, s.sensitivy, s.camSpeed, s.ControlSet));
    }

    [Fact]
    public void Seen_stories_are_added_once_and_untrimmed()
    {
        using var host = new DataHost();
        // Unlike the numbers, the list in the returned record already contains the story just
        // added.
        Assert.Equal(new[] { "Intro" }, Save(story: "Intro").CutSceneList);
        // Compared without surrounding spaces and letter case, this equals "Intro" and is not
        // added. The empty story below is ignored too.
        Save(story: " intro ");
        Save(story: "");
        Save(story: " Lobby_Talk ");
        Assert.Equal(new[] { "Intro", " Lobby_Talk " }, Read().CutSceneList);
        Assert.Contains("\"CutSceneList\":[\"Intro\",\" Lobby_Talk \"]", File.ReadAllText(FilePath(host)));
    }

    /// <summary>
    /// Covers broken syntax, valid JSON that is not an object, a value of the wrong type, and an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"Volume":"loud"}""")]
    [InlineData("")]
    public void A_damaged_file_reads_as_the_defaults_and_is_kept_aside_when_replaced(string damaged)
    {
        using var host = new DataHost();
        File.WriteAllText(FilePath(host), damaged);
        Assert.Equal(1, Read().Parti);
        Save(story: "Intro");
        // The unreadable text is kept beside the new file, so a save does not destroy what was
        // there.
        Assert.Equal(damaged, File.ReadAllText(FilePath(host) + ".damaged"));
        Assert.Equal(new[] { "Intro" }, Read().CutSceneList);
    }

    [Fact]
    public void A_failed_write_raises_and_reading_still_gives_the_defaults()
    {
        using var host = new DataHost();
        // A directory occupying the file's path makes both reading and writing fail.
        Directory.CreateDirectory(FilePath(host));
        Assert.Equal(0.5f, Read().sensitivy);
        Assert.ThrowsAny<IOException>(() => Save(volume: 0.3f));
    }

    /// <summary>
    /// The first three numbers fit a double but exceed the float limit of about 3.4e38; -1e400
    /// exceeds a double as well.
    /// </summary>
    [Theory]
    [InlineData("Volume", "1e39")]
    [InlineData("Volume", "-1e39")]
    [InlineData("sensitivy", "3.5e38")]
    [InlineData("camSpeed", "-1e400")]
    public void A_float_beyond_float_range_reads_as_that_keys_default_and_is_saved_so(string key, string number)
    {
        using var host = new DataHost();
        // The key under test appears twice and the later, oversized number counts: Volume comes
        // out as its default 1, not as the earlier 0.25.
        File.WriteAllText(FilePath(host), $$"""{"Langu":1,"Volume":0.25,"sensitivy":0.75,"camSpeed":2.0,"{{key}}":{{number}}}""");
        var s = Read();
        var expected = key switch { "Volume" => (1f, 0.75f, 2f), "sensitivy" => (0.25f, 0.5f, 2f), _ => (0.25f, 0.75f, 1f) };
        Assert.Equal(expected, (s.Volume, s.sensitivy, s.camSpeed));
        Assert.Equal(1, s.Langu);
        Save();
        var saved = Read();
        Assert.Equal(expected, (saved.Volume, saved.sensitivy, saved.camSpeed));
        // One oversized number does not make the file damaged; the other keys keep their values
        // and no copy is set aside.
        Assert.False(File.Exists(FilePath(host) + ".damaged"));
    }

    [Fact]
    public void The_file_keeps_its_bytes_for_unusual_floats_and_stories()
    {
        var s = JsonClassSetting.Defaults();
        (s.Volume, s.sensitivy, s.camSpeed) = (0.1f, 1e-10f, float.NaN);
        // The smallest int, to show that the sign and all digits survive.
        s.Langu = -2147483648;
        // Letters such as é and 中 stay as they are, while control characters, the no-break space,
        // the byte order mark and the emoji are escaped, the last as a surrogate pair. NaN, which
        // JSON cannot express, is written as 0.0.
        s.CutSceneList = new List<string> { "Intro", "a\"b\\c/<&>'+`", "tab\t nl\n \u0001 \u007f \u2028", "é ü 中 \u00a0 \ufeff", "\U0001F600" };
        // The bytes the file has always had on players' machines: relaxed escaping, the float texts as written.
        Assert.Equal(
            """
            {"Volume":0.1,"Langu":-2147483648,"Parti":1,"CamMode":0,"ImgFX":1,"LightFX":1,"Vbr":1,"Vbr_ZombieAttack":0,"Vbr_Shoot":0,"Vbr_Die":1,"Vbr_Explo":1,"Vbr_Notif":0,"L_Ctl":0,"R_Ctl":0,"CutSceneList":["Intro","a\"b\\c/<&>'+`","tab\t nl\n \u0001 \u007F \u2028","é ü 中 \u00A0 \uFEFF","\uD83D\uDE00"],"sensitivy":1E-10,"camSpeed":0.0,"ControlSet":1}
            """, DKUtils.SettingJson(s));
    }

    [Fact]
    public void Keys_missing_from_the_file_read_as_the_defaults()
    {
        using var host = new DataHost();
        File.WriteAllText(FilePath(host), """{"Langu":1,"CutSceneList":["A"]}""");
        var s = Read();
        Assert.Equal((1, 1, 0.5f), (s.Langu, s.Parti, s.sensitivy));
        Assert.Equal(new[] { "A" }, s.CutSceneList);
    }
}
