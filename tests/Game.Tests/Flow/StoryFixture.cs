using Dravik.Manager;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The office started headless, with stories of a test's own put in front of the scene's: a story
/// is built from its id, entry type, lines and after-end tasks ("Event◊tag◊param♠param").</summary>
public sealed class StoryFixture : IDisposable
{
    public StoryFixture()
    {
        Scene = new GameSceneHost();
        Scene.Host.RunUntil(() => !Manager.ImgFadeScreen!.GameObject.ActiveSelf, 5f, "the screen is bright");
    }

    public GameSceneHost Scene { get; }
    public HeadlessHost Host => Scene.Host;
    public GameManager M => Scene.Manager;
    public GameManager Manager => Scene.Manager;

    public Transform Floor(int index) => M.GameFloors[index].SceneFloor!;

    /// <summary>A story on the current floor, added to the scene's list.</summary>
    public GameStory Add(string id, EnterSceneMission type, int lines = 0, string? desc = null, bool useFade = false, bool canSkip = false,
        string[]? rules = null, params string[] tasks)
    {
        var conversation = Enumerable.Range(0, lines).Select(i => new DualLanguage("DK01", $"Line {i}", $"Baris {i}", 0f, 0)).ToList();
        var afterEnd = tasks.Select(t =>
        {
            var p = t.Split('◊');
            return new InteractionTask(EnumText.Parse<MissionEvent>(p[0]), p.Length > 1 ? p[1] : "",
                p.Length > 2 && p[2].Length > 0 ? p[2].Split('♠') : Array.Empty<string>());
        }).ToList();
        var story = new GameStory(id, "DK01", M.CurrentFloorKey(), useFade, canSkip, type, desc, false, conversation, new(), new(), new(), new(),
            (rules ?? Array.Empty<string>()).ToList(), new(), afterEnd);
        M.gameStory.Insert(0, story);
        return story;
    }

    /// <summary>How many log lines hold <paramref name="marker"/>: a task on a missing object logs its path once per run.</summary>
    public int Logged(string marker) => Scene.Engine.Log.Lines.Count(l => l.Contains($"'{marker}'", StringComparison.Ordinal));

    public void Dispose() => Scene.Dispose();
}
