/*
 * Turns YAML into animation clips and animator controllers, either through loaders registered with
 * the engine's resources or directly from text. Both routes parse a mapping, let a ValueReader
 * fill a new object's members, then call Prepare, whose errors carry the file or given name.
 */
namespace Engine;

/// <summary>Resource loaders for clips ("Animation/...") and controllers ("Animator/..."), both YAML.</summary>
internal static class AnimationResources
{
    public static void Register(GameEngine engine)
    {
        engine.Resources.Register<AnimationClip>(new[] { ".yaml" }, (file, path) => LoadClip(engine, file, path));
        engine.Resources.Register<AnimatorController>(new[] { ".yaml" }, (file, path) => LoadController(engine, file, path));
    }

    private static AnimationClip LoadClip(GameEngine engine, string file, string path)
    {
        var map = YamlFiles.LoadMapping(file);
        var clip = new AnimationClip();
        new ValueReader(engine, file).ReadMembers(map, clip, "clip", null);
        // Only a clip still unnamed after reading takes the last segment of its resource path, so
        // "Animation/Walk" gives "Walk".
        if (clip.Name.Length == 0) clip.Name = Path.GetFileName(path);
        // Must follow ReadMembers: it builds curves from the keys read, sorts the events and
        // replaces a zero Length, so keys ending at 0.5 s give 0.5.
        clip.Prepare(file);
        return clip;
    }

    private static AnimatorController LoadController(GameEngine engine, string file, string path)
    {
        var map = YamlFiles.LoadMapping(file);
        var controller = new AnimatorController();
        new ValueReader(engine, file).ReadMembers(map, controller, "controller", null);
        if (controller.Name.Length == 0) controller.Name = Path.GetFileName(path);
        controller.Prepare(file);
        return controller;
    }

    /// <summary>Builds a controller from YAML text (tests and tools).</summary>
    public static AnimatorController ParseController(GameEngine engine, string yaml, string name)
    {
        var map = ParseText(yaml, name);
        var controller = new AnimatorController { Name = name };
        new ValueReader(engine, name).ReadMembers(map, controller, "controller", null);
        controller.Prepare(name);
        return controller;
    }

    public static AnimationClip ParseClip(GameEngine engine, string yaml, string name)
    {
        var map = ParseText(yaml, name);
        // Set before reading, so the caller's name is the default here, not the path.
        var clip = new AnimationClip { Name = name };
        new ValueReader(engine, name).ReadMembers(map, clip, "clip", null);
        clip.Prepare(name);
        return clip;
    }

    private static YamlMapping ParseText(string yaml, string name) =>
        YamlFiles.ParseMapping(yaml, name);
}
