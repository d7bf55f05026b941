using Engine;

namespace Engine.Tests.Core;

public class ServicesTests
{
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
    public void Data_folder_writes_atomically_and_refuses_paths_that_leave_it()
    {
        using var t = new TestEngine();
        var data = t.Engine.Data;
        data.WriteText("GameData.dkdata", "one");
        data.WriteText("GameData.dkdata", "two");
        Assert.Equal("two", data.TryReadText("GameData.dkdata"));
        Assert.Single(Directory.GetFiles(data.Path)); // no temporary left behind
        Assert.Null(data.TryReadText("missing.dkdata"));
        Assert.Throws<ArgumentException>(() => data.WriteText("../escape.txt", "x"));
    }

    [Fact]
    public void Generators_are_seeded_and_ranges_follow_the_documented_bounds()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var drawsA = Enumerable.Range(0, 50).Select(_ => a.Range(0, 3)).ToArray();
        var drawsB = Enumerable.Range(0, 50).Select(_ => b.Range(0, 3)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.DoesNotContain(3, drawsA);
        Assert.Equal(5, a.Range(5, 5));
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(1f, 2f)), f => Assert.InRange(f, 1f, 2f));
    }

    [Fact]
    public void Only_web_addresses_are_opened()
    {
        using var t = new TestEngine();
        var opened = new List<string>();
        t.Engine.App.UrlOpener = opened.Add;
        Assert.True(App.OpenUrl("https://example.org/privacy"));
        Assert.False(App.OpenUrl("file:///etc/passwd"));
        Assert.False(App.OpenUrl("javascript:alert(1)"));
        Assert.Equal(new[] { "https://example.org/privacy" }, opened);
    }
}
