using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>Builds conversation stories and plays them on the office scene as the story runner does.</summary>
public static class Conversation
{
    /// <summary>A track entry "ID◊English◊Bahasa◊FloatTime◊Index" as the story file holds it.</summary>
    public static DualLanguage Entry(string id, string english, string bahasa, float time = 0f, int index = 0) => new(id, english, bahasa, time, index);

    public static GameStory Story(string missionId, List<DualLanguage>? lines = null, List<DualLanguage>? camera = null,
        List<DualLanguage>? audio = null, List<DualLanguage>? ik = null, List<ItemInfo>? items = null, bool canSkip = false) =>
        new(missionId, "DK01", "DKOffice.Floor1_Lobby", false, canSkip, EnterSceneMission.PlayerOnPosition, "TP_Test", false,
            lines ?? new(), ik ?? new(), camera ?? new(), audio ?? new(), new(), new(), items ?? new(), new());

    /// <summary>Holds the game and starts the story's conversation, as the story runner does.</summary>
    public static void Play(GameSceneHost g, GameStory story)
    {
        var m = g.Manager;
        m.CurrentGameStory = story;
        m.CONVERSATIONACTIVE = true;
        m.ConversationRunning(true);
    }

    public static AnimaSceneManager Talker(GameSceneHost g) => g.Manager.AnimManager!;

    public static Text Label(GameSceneHost g) => g.Display.Find("Dialog/Conversation/lblText")!.GameObject.GetComponent<Text>()!;

    public static string Name(GameSceneHost g) => g.Display.Find("Dialog/Conversation/lblName")!.GameObject.GetComponent<Text>()!.Value;

    public static GameObject Box(GameSceneHost g) => g.Display.Find("Dialog/Conversation")!.GameObject;

    public static GameObject Skip(GameSceneHost g) => g.Display.Find("CinematicFrame/cmdSkip")!.GameObject;

    /// <summary>The conversation still plays: the story is the player's and not yet complete.</summary>
    public static bool Playing(GameSceneHost g, GameStory story) => Talker(g).CurrentGameStory == story && !story.MissionComplete;

    /// <summary>A survivor from the character table, registered under <paramref name="id"/>, beside the player.</summary>
    public static NPCBehaviour Survivor(GameSceneHost g, string id)
    {
        var m = g.Manager;
        var floor = m.GameFloors[m.CurrentFloorIndex].SceneFloor;
        var go = m.PlayerLoader!.LoadCharacterAssets(id, id, true, m.MainPlayer!.Transform.Position + new Vector3(1.5f, 0, 0), Vector3.Zero, floor, 100f,
            2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        g.Host.RunFrames(2);
        return go.GetComponent<NPCBehaviour>()!;
    }

    /// <summary>Plays frames until the conversation ends and gives how long each text of the line label stood,
    /// in order (an empty label between lines included).</summary>
    public static List<(string Text, float Seconds)> Timeline(GameSceneHost g, GameStory story, float timeout = 20f)
    {
        var label = Label(g);
        var segments = new List<(string, float)>();
        string current = label.Value;
        float since = Time.Now;
        float end = Time.Now + timeout;
        while (Playing(g, story))
        {
            Assert.True(Time.Now < end, "the conversation ends within " + timeout + " s");
            g.Host.RunFrames(1);
            if (label.Value == current) continue;
            segments.Add((current, Time.Now - since));
            current = label.Value;
            since = Time.Now;
        }
        segments.Add((current, Time.Now - since));
        return segments;
    }
}
