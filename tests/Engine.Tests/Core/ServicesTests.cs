/*
 * Tests the engine's services: stored preferences, the data folder, random generators and the
 * opening of addresses. The storage tests work on real files in a fresh folder under the system's
 * temporary path, named by a new GUID so that runs cannot meet. A restart is played by disposing
 * one GameEngine and building another on the same folder, so the order of the using blocks
 * matters. Tests that need frames or the static entry points use TestEngine instead. The folders
 * made by hand are deleted at the end of each test.
 */
using Engine;

namespace Engine.Tests.Core;

public class ServicesTests
{
    /// <summary>
    /// Save is not called here, so the values must reach the disk by the time the first engine is
    /// disposed. The deletions of Gone and later of all keys are carried to the next engine in the
    /// same way.
    /// </summary>
    [Fact]
    public void Preferences_survive_a_restart_and_keep_one_kind_per_key()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-tests", Guid.NewGuid().ToString("N"));
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            e.Prefs.SetInt("GAME_VOLUME", 7);
            e.Prefs.SetFloat("Sens", 0.25f);
            e.Prefs.SetString("SAVE_DATA_SCENE", "a¤b●c");
            e.Prefs.SetString("Gone", "x");
            e.Prefs.DeleteKey("Gone");
        }
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            Assert.Equal(7, e.Prefs.GetInt("GAME_VOLUME"));
            Assert.Equal(0.25f, e.Prefs.GetFloat("Sens"));
            Assert.Equal("a¤b●c", e.Prefs.GetString("SAVE_DATA_SCENE"));
            Assert.False(e.Prefs.HasKey("Gone"));
            // A missing key gives the default of the kind asked for, 0 or an empty text, rather
            // than an error.
            Assert.Equal(0, e.Prefs.GetInt("Missing"));
            Assert.Equal("", e.Prefs.GetString("Missing"));
            Assert.Equal(0, e.Prefs.GetInt("SAVE_DATA_SCENE")); // a string key read as an int
            e.Prefs.DeleteAll();
        }
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
            Assert.Empty(e.Prefs.Keys);

        // A damaged store starts empty rather than failing.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{ not json");
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
            Assert.Empty(e.Prefs.Keys);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_preference_file_keeps_its_layout_and_reads_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            e.Prefs.SetInt("GAME_VOLUME", -7);
            e.Prefs.SetFloat("Sens", 0.1f);
            e.Prefs.SetString("SAVE_DATA_SCENE", "a¤b\"c\\<");
            e.Prefs.Save();
        }
        var stored = File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName));
        Assert.Equal("{\n  \"GAME_VOLUME\": {\n    \"int\": -7\n  },\n  \"Sens\": {\n    \"float\": \"0.1\"\n  },\n" +
            "  \"SAVE_DATA_SCENE\": {\n    \"string\": \"a\\u00A4b\\u0022c\\\\\\u003C\"\n  }\n}", stored);
        // A null member is no value; a key that is not an object is left out; a float that does not read is no float.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName),
            stored.Replace("{\n  \"GAME_VOLUME\"", "{ \"N\": 5, \"F\": {\"float\": \"x\", \"string\": \"s\"}, \"I\": {\"int\": null, \"float\": \"2.5\"},\n  \"GAME_VOLUME\"", StringComparison.Ordinal));
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            Assert.Equal(-7, e.Prefs.GetInt("GAME_VOLUME"));
            Assert.Equal(0.1f, e.Prefs.GetFloat("Sens"));
            Assert.Equal("a¤b\"c\\<", e.Prefs.GetString("SAVE_DATA_SCENE"));
            Assert.False(e.Prefs.HasKey("N"));
            Assert.Equal("s", e.Prefs.GetString("F"));
            Assert.Equal(2.5f, e.Prefs.GetFloat("I"));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// One bad member condemns the whole store, unlike the tolerated entries of the layout test.
    /// The cases cover repeated keys and members, values of the wrong JSON type, a top level that
    /// is not an object and text that is not JSON; 99999999999 is a valid number but exceeds the
    /// int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"A\": {\"int\": 1}, \"A\": {\"int\": 2}}")]
    [InlineData("{\"A\": {\"int\": 99999999999}}")]
    [InlineData("{\"A\": {\"int\": \"seven\"}}")]
    [InlineData("{\"A\": {\"float\": 3}}")]
    [InlineData("{\"A\": {\"string\": [1]}}")]
    [InlineData("{\"A\": {\"int\": 1, \"int\": 2}}")]
    [InlineData("{\"A\": {\"int\": 1.5}}")]
    [InlineData("null")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_damaged_preference_store_starts_empty_and_is_kept_aside(string stored)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), stored);
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            Assert.Empty(e.Prefs.Keys);
            // The damaged text must be kept unchanged beside the store, because the next write
            // replaces the store's own file.
            Assert.Equal(stored, File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName + ".damaged")));
            e.Prefs.SetInt("B", 3);
        }
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
            Assert.Equal(3, e.Prefs.GetInt("B"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_once_until_a_write_succeeds()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        // A folder where the store's file should be: the write fails even for root.
        var blocker = Path.Combine(t.DataDir, PreferenceStore.FileName);
        Directory.CreateDirectory(blocker);
        // Counts the matching log lines so far, so the two checks below expect running totals: 1
        // after the first failure and 2 after the second.
        int Said() => t.Engine.Log.Lines.Count(l => l.Contains("Preferences could not be written", StringComparison.Ordinal));
        // A new value on each frame keeps the store changed, so ten frames give ten reasons to
        // write but must give one message.
        for (int i = 0; i < 10; i++)
        {
            Prefs.SetInt("Frame", i);
            t.Host.Step();
        }
        Assert.Equal(1, Said());
        Directory.Delete(blocker);
        // No value is set before this step, so the file can only come from the change left unsaved
        // by the failed writes. The success also makes the next failure worth a new message.
        t.Host.Step();
        Assert.True(File.Exists(blocker));
        // Swaps the whole data folder for a file of the same name, a second way to make writing
        // fail.
        Directory.Delete(t.DataDir, true);
        File.WriteAllText(t.DataDir, "now a file");
        Prefs.SetInt("Frame", 99);
        t.Host.RunFrames(5);
        Assert.Equal(2, Said());
        File.Delete(t.DataDir);
    }

    /// <summary>
    /// The blank kinds are used as the path itself, while the other two are turned into real paths.
    /// With under-file the parent of the wanted folder is an ordinary file, so the folder cannot be
    /// created.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("", "no data folder given")]
    [InlineData("   ", "no data folder given")]
    [InlineData("under-file", "cannot be made")]
    public void An_unusable_data_folder_is_refused_with_one_clear_reason(string kind, string reason)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "file"), "x");
        var path = kind switch
        {
            "file" => Path.Combine(root, "file"),
            "under-file" => Path.Combine(root, "file", "data"),
            _ => kind,
        };
        var e = Assert.Throws<DataFolderException>(() => new GameEngine(new EngineOptions { DataDirectory = path, EchoLog = false }));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain("\n", e.Message);
        // A refused engine must not stay behind as the current one. HasCurrent is asked first so
        // that Current is read only when there is one, and the path is compared because another
        // engine may rightly be current.
        Assert.False(GameEngine.HasCurrent && GameEngine.Current.Options.DataDirectory == path);
        Directory.Delete(root, true);
    }

    [Fact]
    public void Temporaries_of_an_interrupted_write_are_removed_at_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Builds the name of a temporary, for example .prefs.json.123.tmp, where the number is the
        // id of the writing process. That id decides below whether the file is a leftover.
        string Tmp(string name, int pid) => Path.Combine(dir, $".{name}.{pid}.tmp");
        // A process id far above any the system hands out stands for a writer that has ended.
        File.WriteAllText(Tmp("GameData.dkdata", 999_999_999), "half");
        // This process is alive, yet its own temporary must go too: at start, a file with its id
        // can only be left from earlier.
        File.WriteAllText(Tmp("prefs.json", Environment.ProcessId), "half");
        File.WriteAllText(Path.Combine(dir, ".hidden.tmp"), "not ours");
        File.WriteAllText(Path.Combine(dir, "GameData.dkdata"), "whole");
        var live = Tmp("ArcadeGameData.dkdata", LiveOtherProcess());
        File.WriteAllText(live, "being written");
        using (var e = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            Assert.False(File.Exists(Tmp("GameData.dkdata", 999_999_999)));
            Assert.False(File.Exists(Tmp("prefs.json", Environment.ProcessId)));
            Assert.True(File.Exists(Path.Combine(dir, ".hidden.tmp")));
            Assert.True(File.Exists(live));
            Assert.Equal("whole", e.Data.TryReadText("GameData.dkdata"));
        }
        Directory.Delete(dir, true);
    }

    // The process id of this test host's parent (the test runner), which is alive while the test runs.
    private static int LiveOtherProcess()
    {
        var stat = File.ReadAllText($"/proc/{Environment.ProcessId}/stat");
        // The line reads like "42 (a b) S 7 ...", and the name in parentheses may itself hold
        // blanks or parentheses. Cutting two characters past the last ')' leaves "S 7 ...", so
        // field 0 is the state and field 1 the parent's id, here 7. This needs Linux's /proc.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Data_folder_writes_atomically_and_refuses_paths_that_leave_it()
    {
        using var t = new TestEngine();
        var data = t.Engine.Data;
        data.WriteText("GameData.dkdata", "one");
        data.WriteText("GameData.dkdata", "two");
        Assert.Equal("two", data.TryReadText("GameData.dkdata"));
        Assert.Single(Directory.GetFiles(data.Path)); // no temporary left behind
        Assert.Null(data.TryReadText("missing.dkdata"));
        // The name climbs out of the folder, so it is refused with an exception before anything is
        // written there.
        Assert.Throws<ArgumentException>(() => data.WriteText("../escape.txt", "x"));
    }

    [Fact]
    public void Generators_are_seeded_and_ranges_follow_the_documented_bounds()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        // ToArray makes the draws at once; a lazy sequence would draw again, from a later state,
        // each time it was read.
        var drawsA = Enumerable.Range(0, 50).Select(_ => a.Range(0, 3)).ToArray();
        var drawsB = Enumerable.Range(0, 50).Select(_ => b.Range(0, 3)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.DoesNotContain(3, drawsA);
        // An empty integer range gives its lower bound. Otherwise the upper bound of an integer
        // range is excluded, so Range(0, 3) gives 0, 1 or 2, while the float check accepts both
        // ends.
        Assert.Equal(5, a.Range(5, 5));
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(1f, 2f)), f => Assert.InRange(f, 1f, 2f));
    }

    [Fact]
    public void Only_web_addresses_are_opened()
    {
        using var t = new TestEngine();
        var opened = new List<string>();
        // Replaces the opener with a list, so no browser starts and the last check can show that
        // refused addresses never reached it.
        t.Engine.App.UrlOpener = opened.Add;
        Assert.True(App.OpenUrl("https://example.org/privacy"));
        Assert.False(App.OpenUrl("file:///etc/passwd"));
        Assert.False(App.OpenUrl("javascript:alert(1)"));
        Assert.Equal(new[] { "https://example.org/privacy" }, opened);
    }
}
