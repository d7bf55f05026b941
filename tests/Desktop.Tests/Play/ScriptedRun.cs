using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// A committed input script of this folder played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed N --input tests/Desktop.Tests/Play/NAME</c> plays it, on a data folder of its own
/// that goes with it.
/// </summary>
public sealed class ScriptedRun : IDisposable
{
    private readonly string _data;

    public ScriptedRun(string scriptName, int seed = 3)
    {
        _data = Path.Combine(Path.GetTempPath(), "dk-scripted-run", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { DataDirectory = _data, Seed = seed, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content not found"));
        Host = new HeadlessHost(options);
        Host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(Host.Engine);
        PlayControls.Install(Host.Engine);
        var script = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", scriptName);
        Host.Script = InputScript.Parse(File.ReadAllText(script));
        Host.LoadScene("DKOffice");
        Manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
    }

    public HeadlessHost Host { get; }
    public GameManager Manager { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
