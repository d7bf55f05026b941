using Engine;

namespace Game.Tests.Data;

/// <summary>A headless engine on a temporary data folder, with a temporary content folder (searched
/// first) over the shipped content. Reachability is a setting, never the network.</summary>
public sealed class DataHost : IDisposable
{
    public DataHost(string deviceId = "", ReachabilityMode network = ReachabilityMode.Offline, int seed = 1, string? dataDir = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-data-tests", Guid.NewGuid().ToString("N"));
        DataDir = dataDir ?? Path.Combine(root, "data");
        ContentDir = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(ContentDir, "Files"));
        var options = new EngineOptions { DataDirectory = DataDir, Seed = seed, EchoLog = false, Version = "2.3.4" };
        options.ContentRoots.Add(ContentDir);
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found"));
        Host = new HeadlessHost(options);
        Engine.App.DeviceUniqueIdentifier = deviceId;
        Engine.Service<Reachability>().Mode = network;
        Directory.CreateDirectory(DataDir);
        _root = root;
    }

    private readonly string _root;

    public string DataDir { get; }
    public string ContentDir { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Writes a text resource "Files/name" of the temporary content folder.</summary>
    public void WriteResource(string name, string text) => File.WriteAllText(Path.Combine(ContentDir, "Files", name + ".txt"), text);

    /// <summary>An empty scene, loaded, with <paramref name="build"/> run inside it.</summary>
    public void LoadEmpty(Action? build = null)
    {
        var name = "Empty" + Guid.NewGuid().ToString("N");
        Engine.Scenes.Register(name, _ => build?.Invoke());
        Engine.Scenes.LoadScene(name);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
