using System.Numerics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The office story in the window from a new game: a frame of the opening cutscene, the picture when
/// the first mission starts after it, and the ending (its talk, its cutscene and the black screen) reached from
/// the server room's mission on the top floor; kept in
/// <see cref="ShotFolder"/> to be looked at.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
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

            // The opening cutscene (three seconds of black, then its clip) plays, then hands over to the player's first thoughts, which hold the game.
            FrameCapture? start = null;
            int openingFrames = 0, talkFrames = 0;
            for (int frame = 0; frame < 1200 && start is null; frame++)
            {
                bool opening = m.CurrentGameStory?.MissionID == "OPENING_DKOFFICE" && !m.CurrentGameStory.MissionComplete;
                if (opening) openingFrames++;
                // A second in, once the frame's bars have slid in.
                if (m.CurrentGameStory?.MissionID == "M01_WAKE" && m.CONVERSATIONACTIVE) talkFrames++;
                bool starting = talkFrames == 90;
                var shot = w.Host.Frame(capture: starting || (opening && openingFrames == 300));
                if (opening && openingFrames == 300)
                {
                    Assert.True(w.Host.SavePng(shot!, Path.Combine(ShotFolder, "opening-cutscene.png")));
                    Assert.True(Pixels.DistinctColours(shot!) > 50, "the opening's clip is drawn");
                }
                if (starting) start = shot;
            }
            Assert.True(openingFrames > 7 * 60, $"the opening's clip plays its seven seconds ({openingFrames} frames)");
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
            // The radio call, Maya, then the ending's talk and its cutscene; the last picture of the talk is kept.
            FrameCapture? ending = null;
            int endingClip = 0;
            var radio = m.gameStory.Find(s => s.MissionID == "SRV04_RADIO")!;
            bool flown = false;
            for (int frame = 0; frame < 4000 && !m.TheENDGame; frame++)
            {
                // The radio talk sends the player up to the roof; the roof and the flight are the roof run's, and
                // here the flight's end follows the talk at once.
                if (!flown && radio.MissionComplete && !m.CONVERSATIONACTIVE)
                {
                    flown = true;
                    m.RunStory(true, null, "DK01_ENDING", false);
                }
                bool waiting = m.CurrentGameStory?.MissionID == "DK01_ENDING" && m.CONVERSATIONACTIVE;
                bool clip = m.CurrentGameStory?.MissionID == "CUT_ENDING" && ++endingClip == 330;
                var shot = w.Host.Frame(capture: waiting || clip);
                if (waiting && !m.TheENDGame) ending = shot;
                if (clip) Assert.True(w.Host.SavePng(shot!, Path.Combine(ShotFolder, "ending-cutscene.png")));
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
