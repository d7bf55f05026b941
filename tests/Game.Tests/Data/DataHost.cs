using Engine;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Data;

/// <summary>A headless engine on a temporary data folder, with a temporary content folder (searched
/// first) over the shipped content. Reachability is a setting, never the network.</summary>
public sealed class DataHost : IDisposable
{
    public DataHost(string deviceId = "", ReachabilityMode network = ReachabilityMode.Offline, int seed = 1, string? dataDir = null)
    {
        DataDir = dataDir ?? _root.Sub("data");
        ContentDir = _root.Sub("content");
        Directory.CreateDirectory(Path.Combine(ContentDir, "Files"));
        var options = TestEngines.Options(DataDir, seed, ContentDir, TestEngines.ShippedContent);
        options.Version = "2.3.4";
        Host = new HeadlessHost(options);
        Engine.App.DeviceUniqueIdentifier = deviceId;
        Engine.Service<Reachability>().Mode = network;
        Directory.CreateDirectory(DataDir);
    }

    private readonly TempFolder _root = new("dk-data-tests");

    public string DataDir { get; }
    public string ContentDir { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Writes a text resource "Files/name" of the temporary content folder.</summary>
    public void WriteResource(string name, string text) => File.WriteAllText(Path.Combine(ContentDir, "Files", name + ".txt"), text);

    /// <summary>An empty scene, loaded, with <paramref name="build"/> run inside it.</summary>
    public void LoadEmpty(Action? build = null) => Engine.LoadEmpty(build);

    public void Dispose()
    {
        Host.Dispose();
        _root.Dispose();
    }
}
