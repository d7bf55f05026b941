using Engine;
using TestSupport;

namespace Game.Tests.Fixtures;

/// <summary>The shipped content folder and a headless engine on it (temporary data folder).</summary>
public sealed class ShippedContent : IDisposable
{
    /// <param name="dataDir">A data folder to use (and keep) in place of a temporary one: a second engine on
    /// the same folder finds what the first one wrote.</param>
    public ShippedContent(string? dataDir = null)
    {
        _dataDir = dataDir;
        Host = new HeadlessHost(TestEngines.Options(DataDir, seed: 1, Root));
        // Tests never touch the network: reachability is a setting here.
        Host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(Host.Engine);
    }

    public static string Root => TestEngines.ShippedContent;

    private readonly TempFolder _data = new("dk-game-tests");

    public static string File(string resourcePath) => Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>A data file under "Files/", read as the game reads it (UTF-8).</summary>
    public static string ReadData(string name) => System.IO.File.ReadAllText(File("Files/" + name + ".txt"), System.Text.Encoding.UTF8);

    private readonly string? _dataDir;

    public string DataDir => _dataDir ?? _data.Path;
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>An object path: the first name is a root object of the active scene, the rest names children
    /// (active or not). Null when any step is missing.</summary>
    public GameObject? Resolve(string path)
    {
        var parts = path.Split('/', 2);
        var root = Engine.Scenes.ActiveScene.RootObjects.FirstOrDefault(r => r.Name == parts[0]);
        if (root is null || parts.Length == 1) return root;
        return root.Transform.Find(parts[1])?.GameObject;
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
