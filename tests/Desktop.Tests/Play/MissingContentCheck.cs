using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// Fails a scripted run that logged anything the game could not find: a template that is missing ("TIDAK
/// ADA / SALAH PATH"), a resource, texture, font or controller not found, a file that does not exist or is
/// missing, something not available, a light-map set the scene does not have. Such a line means the content of the shipped scenes lacks what the game
/// looks up, which a player meets as a silent gap. (An offline run's ads fail with "Network unavailable":
/// that is the ads service answering as it should, not a gap, so the word is not on the list.) The check is the last system of the run's engine, so the
/// run is judged when the engine is disposed, after every other system has been shut down.
/// </summary>
public sealed class MissingContentCheck : EngineSystem
{
    private static readonly string[] Wordings =
    [
        "TIDAK ADA", "not found", "missing", "does not exist", "not available", "could not be read", "cannot find",
        "not in this scene", "names no", "no template", "no light-map set named",
    ];

    private readonly List<string> _lines = new();

    public override int Order => int.MaxValue;

    /// <summary>Watches the log of <paramref name="engine"/> from now on.</summary>
    public static void Watch(GameEngine engine) => engine.AddSystem(new MissingContentCheck());

    /// <summary>True for a line that says something the game looked up is not there. The sound library's
    /// own line about the machine ("ALSA: parse_card: cannot find card ...", where there is no sound card) is
    /// about the machine, not the content: it comes once a process, in whichever run opens the first window.</summary>
    public static bool SaysMissing(string line) =>
        !line.StartsWith(NativeLog.AlsaPrefix, StringComparison.Ordinal) && Wordings.Any(w => line.Contains(w, StringComparison.OrdinalIgnoreCase));

    public IReadOnlyList<string> Lines => _lines;

    public override void Attached() => Engine.Log.Logged += OnLogged;

    private void OnLogged(LogLevel level, string text)
    {
        if (SaysMissing(text)) _lines.Add($"[{level}] {text}");
    }

    public override void Dispose()
    {
        Engine.Log.Logged -= OnLogged;
        if (_lines.Count > 0)
            throw new Xunit.Sdk.XunitException("the run logged that something it looked up is not there:\n  " + string.Join("\n  ", _lines.Distinct().Take(20)));
    }
}
