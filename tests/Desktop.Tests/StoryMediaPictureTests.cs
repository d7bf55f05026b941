/*
 * Plays story moments in the real office scene and judges the rendered pictures by their average
 * colour. Each test opens a window session, lets StartOffice bring the game to its ready state,
 * and then sets up its moment: the opening clip, the emergency lighting or the ending screen. Mean
 * reduces a capture to one colour for the assertions, and Shot saves a picture for a person to
 * look at. The limits are loose ratios and levels, so the tests tell whether the right kind of
 * picture shows, not whether it matches pixel by pixel.
 */
using System.Numerics;
using Dravik.LightMap;
using Dravik.Manager;
using Dravik.VideoPlayer;
using Engine;
using Engine.Desktop;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>The story's cutscene drawn in the game window, and the office floor in its emergency lighting.
/// The pictures are written beside the test output ("screenshots/") to look at.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class StoryMediaPictureTests(ITestOutputHelper output)
{
    private static GameManager StartOffice(WindowSession w)
    {
        w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(w.Engine);
        w.Engine.Scenes.LoadScene("DKOffice");
        // Started as a game that has seen the opening: the story's own cutscene and its fade-in would play over
        // what each picture shows.
        Play.ScriptedRun.OpeningSeen();
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        // Steps frames by hand until the manager reports ready, for at most 600, so a start that
        // hangs fails at the assertion below instead of looping for ever.
        for (int i = 0; i < 600 && !m.GameIsReady; i++) w.Host.Frame();
        Assert.True(m.GameIsReady);
        return m;
    }

    /// <summary>
    /// Saves the capture reduced by a factor of 2 and returns the path for the test's log; a failed
    /// write fails the test.
    /// </summary>
    private static string Shot(FrameCapture frame, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        Assert.True(LobbyPictureTests.WritePng(LobbyPictureTests.Downscale(frame, 2), path), "the picture could not be written");
        return path;
    }

    /// <summary>Mean red, green and blue (0..1) of a centred box of the picture.</summary>
    private static Vector3 Mean(FrameCapture f, float share)
    {
        // A share of 0.8 of a 1000-pixel width gives an 800-pixel box with 100 left on each side.
        // The share must leave at least one pixel each way, or the division at the end has nothing
        // to divide by.
        int w = (int)(f.Width * share), h = (int)(f.Height * share);
        int x0 = (f.Width - w) / 2, y0 = (f.Height - h) / 2;
        var sum = Vector3.Zero;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = f.Pixel(x, y);
                sum += new Vector3(c.R, c.G, c.B);
            }
        return sum / (w * h);
    }

    [Fact]
    public void The_opening_cutscene_is_drawn_over_the_game_once_the_black_screen_has_cleared()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = StartOffice(w);
            // Game time stands still from here, yet the clip must still advance for the frame
            // check below to pass.
            Time.Scale = 0f;
            m.MainCanvas!.SetActive(false);
            var fade = m.ImgFadeScreen!;
            fade.GameObject.SetActive(true);
            // Opaque black is set before the clip is requested, so the first capture can show the
            // wait and the second that the black has cleared.
            fade.Color = new Color(0, 0, 0, 1);
            var go = m.LoadGameObject("UI/VideoPlayer", m.CanvasControl!.Transform, Vector3.Zero, Vector3.Zero, "VideoPlayer", true)!;
            var player = go.GetComponent<VideoPlayerBehaviour>()!;
            player.PlayCutScene(true, "DK01_OPENING", "CutScene_DKOffice_Opening", 0.5f);

            var black = w.Run(20);
            // Length combines the three channels: an even grey reaches 0.05 at about 0.029 per
            // channel.
            Assert.True(Mean(black, 0.8f).Length() < 0.05f, "the screen is black while the clip waits");
            var frame = w.Run(60 * 3);
            Assert.True(player.videoPlayer!.ShownFrame > 30, $"the clip shows frame {player.videoPlayer.ShownFrame}");
            var path = Shot(frame, "cutscene-opening.png");
            var mean = Mean(frame, 0.6f);
            output.WriteLine($"{path}: mean {mean}");
            // The ratio alone could be met by a nearly black picture, so red must also exceed a
            // minimum.
            Assert.True(mean.X > mean.Y * 1.5f && mean.X > 0.04f, $"the emergency-lit lobby of the clip shows (mean {mean})");
        });
    }

    [Fact]
    public void The_office_floor_in_its_emergency_lighting_is_dark_red_with_glowing_emergency_lamps()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = StartOffice(w);
            m.ChangeLocation(1, true);
            w.Run(90);
            // The follow cameras are switched off first, so they can't move the camera from the
            // place set below. ToList takes a copy, so the loop doesn't depend on the live
            // collection staying unchanged while it disables its items.
            foreach (var follow in w.Engine.Live<Dravik.Controller.DKThirdPersonCamera>().Items.ToList()) follow.Enabled = false;
            var camera = Camera.Main!;
            // The viewpoint is relative to the floor's own position, so it holds wherever that
            // floor lies in the scene.
            var floor = m.GameFloors[1].SceneFloor!.Position;
            camera.Transform.Position = floor + new Vector3(-9.5f, 2.4f, -5.8f);
            camera.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(9f, -1.4f, 9f)));
            // Held still and without the display, so the pictures differ by their lighting only.
            Time.Scale = 0f;
            m.MainCanvas!.SetActive(false);
            m.DialogMenu!.SetActive(false);
            var normal = w.Run(3);
            m.lightMapSwitcher!.SetToLightMap("DKOfficeEmergency", -1, isToBaked: false);
            var emergency = w.Run(3);
            Shot(normal, "office-normal-light.png");
            var path = Shot(emergency, "office-emergency-light.png");
            var before = Mean(normal, 0.9f);
            var after = Mean(emergency, 0.9f);
            output.WriteLine($"{path}: normal {before}, emergency {after}");
            // Both conditions are needed: red more than twice green shows the tint, and the
            // shorter mean shows that the light dropped too.
            Assert.True(after.X > after.Y * 2f, $"the emergency lighting is red (mean {after})");
            Assert.True(after.Length() < before.Length(), "the emergency lighting is darker than the normal one");

            // Back to the normal set: the picture is the one the floor had before the switch.
            m.lightMapSwitcher.SetToLightMap("DKOfficeLight", -1, isToBaked: false);
            var back = Mean(w.Run(3), 0.9f);
            output.WriteLine($"back to normal: {back}");
            // The tolerance of 0.004 is about one step of an 8-bit channel (1/255), so light left
            // over from the emergency set would show.
            Assert.True((back - before).Length() < 0.004f, $"the normal lighting comes back as it was ({back} against {before})");
        });
    }

    [Fact]
    public void The_ending_screen_covers_the_game_with_its_title_and_credits()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = StartOffice(w);
            var ending = m.LoadGameObject("UI/EndGameTitle", m.CanvasControl!.Transform, Vector3.Zero, Vector3.Zero, "THEEND", true)!;
            var frame = w.Run(3);
            var path = Shot(frame, "ending-screen.png");
            var mean = Mean(frame, 0.9f);
            output.WriteLine($"{path}: mean {mean}");
            // The limit leaves room for bright lettering on a dark screen, as the mean covers nine
            // tenths of the width and height.
            Assert.True(mean.Length() < 0.12f, $"the game is covered (mean {mean})");
            // Darkness alone could have another cause, so the title object must also still be
            // active after the frames.
            Assert.True(ending.ActiveSelf);
        });
    }
}
