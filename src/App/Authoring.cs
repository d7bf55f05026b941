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
        if (Settle(host, manager, error, "nothing exported") is { } failed) return failed;
        var export = manager!.ExportScene();
        var folder = Path.Combine(Path.GetFullPath(launch.ContentOut!), "Files");
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, text) in new[] { (export.SceneItemFile, export.SceneItemText), (export.StoryFile, export.StoryText) })
            {
                // The names come from the scene's data: only a plain file name stays inside the folder.
                if (!PlainName(name))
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

    /// <summary>Runs frames until the game scene's start-up and load have run (a scene without a game manager
    /// gets one frame); the exit code when the scene is damaged or never became ready, else null.</summary>
    internal static int? Settle(HeadlessHost host, GameManager? manager, TextWriter error, string consequence)
    {
        host.RunFrames(1);
        for (int i = 1; i < MaxFrames && manager != null && !manager!.GameIsReady; i++) host.RunFrames(1);
        if (host.Engine.Log.ContentFault is { } fault)
        {
            error.WriteLine($"dkgame: content error: {fault.Message.ReplaceLineEndings(" ").Trim()}");
            return 1;
        }
        if (manager != null && !manager!.GameIsReady)
        {
            error.WriteLine($"dkgame: the scene did not finish loading; {consequence}");
            return 1;
        }
        return null;
    }

    /// <summary>Whether a name taken from content stays inside the folder it is written into.</summary>
    internal static bool PlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('\\') && !name.Contains("..", StringComparison.Ordinal);
}
