using Engine;

namespace TestSupport;

/// <summary>How the tests set up engines: quiet, on a data folder of their own, with the content roots
/// they name.</summary>
public static class TestEngines
{
    /// <summary>The repository's content folder; throws when the tests run outside the repository.</summary>
    public static string ShippedContent => ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found");

    /// <summary>Options that keep the log out of the test output. Null <paramref name="seed"/> keeps the
    /// engine's default; <paramref name="contentRoots"/> are searched in order.</summary>
    public static EngineOptions Options(string dataDir, int? seed = null, params string[] contentRoots)
    {
        var options = new EngineOptions { DataDirectory = dataDir, EchoLog = false };
        if (seed is { } s) options.Seed = s;
        options.ContentRoots.AddRange(contentRoots);
        return options;
    }

    /// <summary>Registers an empty scene under a new name, loads it and runs <paramref name="build"/>
    /// inside it.</summary>
    public static void LoadEmpty(this GameEngine engine, Action? build = null)
    {
        var name = "Empty" + Guid.NewGuid().ToString("N");
        engine.Scenes.Register(name, _ => build?.Invoke());
        engine.Scenes.LoadScene(name);
    }
}
