using Engine;
using TestSupport;

namespace Engine.Tests;

/// <summary>A headless engine on a temporary data folder and the test content folder.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1)
    {
        var options = TestEngines.Options(DataDir, seed, TestContent);
        var shipped = ContentPaths.FindShipped();
        if (shipped is not null) options.ContentRoots.Add(shipped);
        Host = new HeadlessHost(options);
    }

    private readonly TempFolder _data = new("dk-tests");

    public static string TestContent => Path.Combine(AppContext.BaseDirectory, "content");

    public string DataDir => _data.Path;
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>An empty registered scene, loaded, with <paramref name="build"/> run inside it.</summary>
    public void LoadEmpty(Action? build = null) => Engine.LoadEmpty(build);

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}

/// <summary>Records the hooks it receives, in order, into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string>? Journal { get; set; }
    public string Label = "";

    private void Add(string what) => Journal?.Add($"{Label}.{what}");

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
