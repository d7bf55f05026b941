using System.Numerics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The office story in the window from a new game: the picture when the first mission starts after
/// the opening, and the ending reached from the server room's mission on the top floor; kept in
/// <see cref="ShotFolder"/> to be looked at.</summary>
[Collection(WindowCollection.Name)]
public class StoryWindowTests
{
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "dk-story-shots");

    [Fact]
    public void A_missions_start_is_drawn_in_the_cinematic_frame_and_the_ending_on_a_black_screen()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Host.FrameDelta = 1f / 60f;
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(w.Engine);
            w.Engine.Scenes.LoadScene("DKOffice");
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            Directory.CreateDirectory(ShotFolder);

            // The opening (no clip in this build) hands over to the player's first thoughts, which hold the game.
            FrameCapture? start = null;
            for (int frame = 0; frame < 400 && start is null; frame++)
            {
                bool starting = m.CurrentGameStory?.MissionID == "M01_WAKE" && m.CONVERSATIONACTIVE;
                var shot = w.Host.Frame(capture: starting);
                if (starting) start = shot;
            }
            Assert.NotNull(start);
            Assert.True(w.Host.SavePng(start!, Path.Combine(ShotFolder, "mission-start.png")));
            Assert.True(Pixels.DistinctColours(start!) > 200, "the lobby is drawn at the mission's start");
            Assert.True(Pixels.Brightness(start!.Pixel(640, 8)) < 0.05f, "the cinematic frame's top bar");

            // The top floor, at the server room's door, with the missions before it done.
            w.Run(60);
            m.ChangeLocation(2, false);
            w.Run(90);
            var top = m.GameFloors[2].SceneFloor!;
            m.DkControl!.Transform.Position = top.Position + new Vector3(0.3f, 0, 0.4f);
            foreach (var id in new[] { "DK01_ARRIVE", "DK01_OFFICE", "DK01_MANAGER", "DK01_UPPER" })
                m.gameStory.Find(s => s.MissionID == id)!.MissionComplete = true;
            m.RunStory(true, null, "DK01_SERVER", false);
            // The last picture before the black screen: the top floor as the radio call leaves it.
            FrameCapture? ending = null;
            for (int frame = 0; frame < 300 && !m.TheENDGame; frame++)
            {
                bool waiting = m.CurrentGameStory?.MissionID == "DK01_ENDING";
                var shot = w.Host.Frame(capture: waiting);
                if (waiting && !m.TheENDGame) ending = shot;
            }
            Assert.NotNull(ending);
            Assert.True(Pixels.DistinctColours(ending!) > 200, "the top floor is drawn before the end");
            Assert.True(w.Host.SavePng(ending!, Path.Combine(ShotFolder, "ending-scene.png")));
            Assert.True(m.TheENDGame);
            var end = w.Run(30);
            Assert.True(w.Host.SavePng(end, Path.Combine(ShotFolder, "ending.png")));
            Assert.True(Pixels.Brightness(end.Pixel(640, 360)) < 0.05f, "the end of the game is behind the black screen");
        });
    }
}
