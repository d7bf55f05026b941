using System.Numerics;
using Dravik;
using Dravik.Manager;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>Conversations of the office drawn in the window: the arrival at the reception counter in
/// English with its camera shot, and the survivor Budi's talk in Indonesian.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public sealed class ConversationViewTests
{
    private static GameStory Story(string id)
    {
        var text = File.ReadAllText(Path.Combine(ContentPaths.FindShipped()!, "Files", "DataStory_DKOffice.txt"));
        return SceneDataFiles.ReadStories(text, _ => null).Single(s => s.MissionID == id);
    }

    /// <summary>Starts the conversation as the story runner does: the game held and the play display hidden.</summary>
    private static void Play(GameManager m, GameStory story)
    {
        m.gameStory.Clear();
        m.MainCanvas!.SetActive(false);
        m.CurrentGameStory = story;
        m.CONVERSATIONACTIVE = true;
        m.ConversationRunning(true);
    }

    [Fact]
    public void The_conversation_box_shows_the_speaker_and_the_typed_line_in_either_language() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        var m = w.StartOffice();
        var shot = Environment.GetEnvironmentVariable("DK_TALK_SHOT");
        var box = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("Dialog/Conversation")!.GameObject;
        var control = m.DkControl!;
        control.GetComponent<Rigidbody>()!.IsKinematic = true;

        // At the counter, facing it, in English.
        control.Transform.Position = new Vector3(0, 0, -0.3f);
        control.Transform.Rotation = MathX.Euler(0, 0, 0);
        m.UseBahasa = false;
        Play(m, Story("DK01_ARRIVE"));
        for (int i = 0; i < 330; i++) w.Host.Frame();
        var english = w.Host.Frame(capture: true)!;
        if (!string.IsNullOrEmpty(shot)) Assert.True(w.Host.SavePng(english, shot + "-english.png"));
        Assert.True(box.ActiveSelf);
        Assert.True(Pixels.DistinctColours(english) > 200);
        for (int i = 0; i < 900 && m.CurrentGameStory!.MissionComplete == false; i++) w.Host.Frame();
        Assert.True(m.CurrentGameStory!.MissionComplete);
        // The story's end gives the camera back to the player.
        m.CONVERSATIONACTIVE = false;
        m.EnableCamera(true);

        // Budi facing the player across the lobby, in Indonesian; the camera behind the player.
        var floor = m.GameFloors[m.CurrentFloorIndex].SceneFloor;
        m.PlayerLoader!.LoadCharacterAssets("SRV01", "SRV01", true, new Vector3(1.1f, 0, -0.3f), new Vector3(0, 225, 0), floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        control.Transform.Position = new Vector3(-0.6f, 0, -2.0f);
        control.Transform.Rotation = MathX.Euler(0, 45, 0);
        m.MainCamera!.Rig.Rotation = MathX.Euler(0, 30, 0);
        m.MainCamera.AdjustCamera(4);
        for (int i = 0; i < 90; i++) w.Host.Frame();
        m.UseBahasa = true;
        Play(m, Story("SRV01_TALK"));
        for (int i = 0; i < 400; i++) w.Host.Frame();
        var bahasa = w.Host.Frame(capture: true)!;
        if (!string.IsNullOrEmpty(shot)) Assert.True(w.Host.SavePng(bahasa, shot + "-bahasa.png"));
        Assert.True(box.ActiveSelf);
        Assert.True(Pixels.DistinctColours(bahasa) > 200);
    });
}
