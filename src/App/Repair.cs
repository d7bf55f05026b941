using Dravik.Manager;
using Engine;

namespace Dravik.App;

/// <summary>The scene repair tool run from the command line: the scene starts headless as the exporter starts
/// it, the tool is put on the object named by <c>--under</c> (or on a new empty object), its command runs with
/// the tag pairs and material given, and every line it logs is printed and written as a plain-text report under
/// the content folder's "Files/". The engine cannot write a scene back, so the scene's file stays as it is.</summary>
internal static class Repair
{
    public static int Run(LaunchOptions launch, string sceneName, HeadlessHost host, TextWriter output, TextWriter error)
    {
        var managerObject = GameObject.Find("GAMEMANAGER");
        var manager = managerObject != null ? managerObject!.GetComponent<GameManager>() : null;
        if (Authoring.Settle(host, manager, error, "nothing repaired") is { } failed) return failed;
        var options = launch.Repair;
        var command = options.Command!;
        if (!Authoring.PlainName(sceneName))
        {
            error.WriteLine($"dkgame: '{sceneName}' is not a plain file name; nothing repaired");
            return 1;
        }
        var switchedOn = WholeScene(host.Engine);
        GameObject holder;
        if (options.Under is { } path)
        {
            var found = FindObject(host.Engine, path);
            if (found == null)
            {
                error.WriteLine($"dkgame: no object '{path}' in scene '{sceneName}'");
                return 1;
            }
            holder = found!;
        }
        else
        {
            holder = new GameObject("REPAIR_TOOL");
        }
        var tool = holder.AddComponent<DKRefixingAllObject>();
        foreach (var (tag, newTag) in options.Pairs) tool.fTag.Add(new DoubleString(tag, newTag, false, null));
        if (options.Material is { } material)
            tool.physMaterial = new PhysicsMaterial(material, PhysicsMaterial.Default.Friction, PhysicsMaterial.Default.Bounciness);

        var lines = RunCommand(host.Engine.Log, tool, command, options.Pairs.Count > 0);
        foreach (var line in lines) output.WriteLine(line);

        var folder = Path.Combine(Path.GetFullPath(launch.ContentOut!), "Files");
        var report = Path.Combine(folder, $"Repair_{sceneName}_{command}.txt");
        var text = string.Join("\r\n", Header(sceneName, command, options, switchedOn).Concat(lines)) + "\r\n";
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(report, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"dkgame: cannot write into {folder}: {e.Message.ReplaceLineEndings(" ").Trim()}");
            return 1;
        }
        output.WriteLine($"dkgame: {command} on '{sceneName}' made {lines.Count} line(s); the engine cannot write a scene back, so Scene/{sceneName} is unchanged");
        output.WriteLine($"dkgame: wrote {report}");
        return 0;
    }

    /// <summary>Runs the command, the search first where the command works on what a search finds, and gives
    /// back what the tool logged, with the objects a search found.</summary>
    private static List<string> RunCommand(EngineLog log, DKRefixingAllObject tool, string command, bool hasPairs)
    {
        var lines = new List<string>();
        void Keep(LogLevel level, string text) => lines.Add(level == LogLevel.Info ? text : $"[{level}] {text}");
        bool echo = log.Echo;
        // The lines are printed once, by the caller.
        log.Echo = false;
        log.Logged += Keep;
        try
        {
            // Retagging and deleting work on the last search: on the command line the search runs first (a
            // deletion without tag pairs keeps nothing, as the tool does).
            if (command is "Debug00" or "Debug01" || (command == "Debug02" && hasPairs))
            {
                tool.Debug01();
                foreach (var go in tool.CARILIST) lines.Add("FOUND : " + PathOf(go.Transform));
            }
            switch (command)
            {
                case "Debug00": tool.Debug00(); break;
                case "Debug02": tool.Debug02(); break;
                case "Debug03":
                    tool.Debug03();
                    foreach (var go in tool.CARILIST) lines.Add("CHANGED : " + PathOf(go.Transform));
                    break;
                case "Debug04": tool.Debug04(); break;
            }
        }
        finally
        {
            log.Logged -= Keep;
            log.Echo = echo;
        }
        return lines;
    }

    /// <summary>The start-up of a game scene switches off every floor but the current one (and all of them while the
    /// opening plays); an author tidies the whole scene, so its root objects are switched on again for the
    /// command, as they are authored. No frame runs afterwards. Gives the names switched on.</summary>
    private static List<string> WholeScene(GameEngine engine)
    {
        var names = new List<string>();
        foreach (var root in engine.Scenes.ActiveScene.RootObjects.ToArray())
        {
            if (root == null || root.ActiveSelf) continue;
            root.SetActive(true);
            names.Add(root.Name);
        }
        return names;
    }

    private static IEnumerable<string> Header(string scene, string command, RepairOptions options, List<string> switchedOn)
    {
        yield return $"Repair {command} on scene {scene}";
        yield return "Tool on: " + (options.Under ?? "a new empty object");
        if (switchedOn.Count > 0) yield return "Switched on again for the command: " + string.Join(", ", switchedOn);
        foreach (var (tag, newTag) in options.Pairs) yield return $"Tag pair: {tag} -> {(newTag.Length == 0 ? "Untagged" : newTag)}";
        if (options.Material is not null) yield return "Material: " + options.Material;
        yield return "The scene's file is not changed: the engine cannot write a scene back.";
        yield return "";
    }

    /// <summary>An object by its path from a root object, found whether or not it is active (the scene's start-up
    /// switches off every floor but the current one); else, as the engine finds names, among the active ones.</summary>
    private static GameObject? FindObject(GameEngine engine, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root == null || root.Name != first) continue;
                if (slash < 0) return root;
                var below = root.Transform.Find(path[(slash + 1)..]);
                if (below != null) return below.GameObject;
            }
        }
        return GameObject.Find(path);
    }

    private static string PathOf(Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent!) + "/" + t.Name;
}
