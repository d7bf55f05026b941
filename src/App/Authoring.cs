using Dravik.Manager;
using Engine;

namespace Dravik.App;

/// <summary>The authoring commands run on a loaded scene, headless: the scene starts as a new game does,
/// and once its start-up and load have run the command writes its files into the folder the author named.</summary>
internal static class Authoring
{
    /// <summary>Frames the scene gets to become ready: two minutes of play at 60 frames a second.</summary>
    private const int MaxFrames = 60 * 120;

    public static int Run(LaunchOptions launch, HeadlessHost host, TextWriter output, TextWriter error)
    {
        var managerObject = GameObject.Find("GAMEMANAGER");
        var manager = managerObject != null ? managerObject!.GetComponent<GameManager>() : null;
        if (manager == null)
        {
            error.WriteLine("dkgame: the scene has no game manager to export");
            return 1;
        }
        for (int i = 0; i < MaxFrames && !manager!.GameIsReady; i++) host.RunFrames(1);
        if (host.Engine.Log.ContentFault is { } fault)
        {
            error.WriteLine($"dkgame: content error: {fault.Message.ReplaceLineEndings(" ").Trim()}");
            return 1;
        }
        if (!manager!.GameIsReady)
        {
            error.WriteLine("dkgame: the scene did not finish loading; nothing exported");
            return 1;
        }
        var export = manager.ExportScene();
        var folder = Path.Combine(Path.GetFullPath(launch.ContentOut!), "Files");
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, text) in new[] { (export.SceneItemFile, export.SceneItemText), (export.StoryFile, export.StoryText) })
            {
                // The names come from the scene's data: only a plain file name stays inside the folder.
                if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
                {
                    error.WriteLine($"dkgame: '{name}' is not a plain file name; nothing more written");
                    return 1;
                }
                var path = Path.Combine(folder, name + ".txt");
                AtomicFile.WriteAllText(path, text);
                output.WriteLine($"dkgame: wrote {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"dkgame: cannot write into {folder}: {e.Message.ReplaceLineEndings(" ").Trim()}");
            return 1;
        }
        return 0;
    }
}
