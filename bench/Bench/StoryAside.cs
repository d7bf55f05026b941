using Dravik.Manager;
using Engine;

namespace Bench;

/// <summary>Has the office's opening count as seen and gives the player no missions of its own once play
/// begins, so that a benchmark about something else measures play, not a cutscene or a conversation that
/// parks every character.</summary>
public sealed class StoryAside : Behaviour
{
    public static void On(GameObject? gameManager)
    {
        if (gameManager != null) gameManager.AddComponent<StoryAside>();
    }

    protected override void Update()
    {
        var m = GetComponent<GameManager>();
        if (m == null) return;
        if (m.gameStory.Count > 0 && m.gameStory[0].EnterMission == EnterSceneMission.CutScene) m.gameStory[0].MissionComplete = true;
        if (!m.GameIsReady) return;
        if (m.DkControl != null) m.DkControl.InitializeMission(new List<GameStory>());
        Destroy(this);
    }
}
