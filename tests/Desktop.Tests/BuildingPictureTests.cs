/*
 * Plays the game in a window session, brings the camera to fixed viewpoints and saves what is
 * drawn as PNG files. Each test does its work on the window thread: Start loads a scene and waits
 * for the game manager, Change moves to a floor, Aim places the camera, and a few more frames give
 * the picture. Time passes only as frames are stepped, so waits are loops with a frame limit. The
 * assertions are coarse, on colours and on state; the details are left to whoever looks at the
 * files.
 */
using System.Numerics;
using Dravik.Manager;
using Engine;

namespace Desktop.Tests;

/// <summary>Pictures of every floor of the office and the car park, and of the floor selector, drawn in the
/// window and written as PNG files (to "dk-building-shots" in the temporary folder) to be looked at.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class BuildingPictureTests
{
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "dk-building-shots");

    // The floors of each scene in order.
    private static readonly object[][] Floors =
    {
        new object[] { "DKOffice", 0, "Floor1_Lobby" },
        new object[] { "DKOffice", 1, "Floor2_Office" },
        new object[] { "DKOffice", 2, "Floor3_Upper" },
        new object[] { "CarPark", 0, "CarPark_P1" },
        new object[] { "CarPark", 1, "CarPark_P2" },
    };

    // Per floor: where the camera stands and what it looks at, floor-local.

    private static (Vector3 Eye, Vector3 Target) View(string floor) => floor switch
    {
        "Floor1_Lobby" => (new Vector3(-1.5f, 2.4f, -7.2f), new Vector3(1f, 1f, 4f)),
        "Floor2_Office" => (new Vector3(-11.2f, 2.6f, -7.2f), new Vector3(2f, 0.5f, 2f)),
        "Floor3_Upper" => (new Vector3(-11.3f, 3.0f, 0.8f), new Vector3(6f, 0f, -3.5f)),
        "CarPark_P1" => (new Vector3(11f, 2.6f, -7.3f), new Vector3(-4f, 0.3f, 3f)),
        _ => (new Vector3(11.2f, 2.8f, 1.4f), new Vector3(-6f, 0.3f, -3.5f)),
    };

    /// <summary>
    /// Loads the scene, steps at most 200 frames until the manager reports ready, then goes to the
    /// wanted floor. The manager is looked up after the load, and the ready assertion names the
    /// scene if the limit runs out.
    /// </summary>
    private static GameManager Start(WindowSession w, string scene, int floor)
    {
        Dravik.GameSetup.Configure(w.Engine);
        w.Engine.Scenes.LoadScene(scene);
        Play.ScriptedRun.OpeningSeen();
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 200 && !m.GameIsReady; i++) w.Host.Frame();
        Assert.True(m.GameIsReady, $"{scene} is ready");
        Change(w, m, floor);
        return m;
    }

    /// <summary>
    /// Asks for a move only when the floor differs, but waits in either case, so a fade still
    /// running from the scene's start can finish too. Both conditions count: the index alone could
    /// match while the fade screen still covers the picture.
    /// </summary>
    private static void Change(WindowSession w, GameManager m, int floor)
    {
        if (floor != m.CurrentFloorIndex) m.ElevatorIndicatorButton(false, true, false, false, null, floor);
        for (int i = 0; i < 400 && (m.CurrentFloorIndex != floor || m.ImgFadeScreen!.GameObject.ActiveSelf); i++) w.Host.Frame();
        Assert.Equal(floor, m.CurrentFloorIndex);
    }

    /// <summary>
    /// Viewpoints are floor-local, so the floor's world position is added to both eye and target.
    /// Only the offset is applied, not a rotation. The position is set before LookAt because the
    /// direction is worked out from where the camera stands.
    /// </summary>
    private static void Aim(GameManager m, int floor, string name)
    {
        var origin = m.GameFloors[floor].SceneFloor!.Position;
        var (eye, target) = View(name);
        var rig = GameObject.Find("DKThirdPersonCamera")!.Transform;
        var camera = rig.Find("MainCamera")!;
        camera.Position = origin + eye;
        camera.LookAt(origin + target);
    }

    [Theory]
    [InlineData("DKOffice")]
    [InlineData("CarPark")]
    public void Every_floor_is_drawn_with_its_rooms_items_and_lights(string scene)
    {
        // The session is opened and, through using, closed inside this delegate, so the window's
        // whole life stays on the one thread.
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = Start(w, scene, 0);
            // One session serves all of the scene's floors in table order. The first row is floor
            // 0, where Start already left the game, so its Change sends no request.
            foreach (var row in Floors.Where(r => (string)r[0] == scene))
            {
                int floor = (int)row[1];
                var name = (string)row[2];
                Change(w, m, floor);
                Aim(m, floor, name);
                // The floor's name is not part of the picture.
                m.DialogText!.SetActive(false);
                // Drawn after the move, the aiming and the hiding of the text, so that the saved
                // frame shows all three.
                var frame = w.Run(3);
                Directory.CreateDirectory(ShotFolder);
                Assert.True(w.Host.SavePng(frame, Path.Combine(ShotFolder, $"{scene}.{name}.png")));
                // An empty or flat frame has only a few colours, so more than 300 tells a drawn
                // floor apart without a reference picture.
                Assert.True(Pixels.DistinctColours(frame) > 300, $"{name} is drawn");
            }
        });
    }

    [Fact]
    public void The_floor_selector_shows_the_destination_over_the_lobby()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = Start(w, "DKOffice", 0);
            Aim(m, 0, "Floor1_Lobby");
            var lobby = m.GameFloors[0].SceneFloor!;
            // Both calls pass -1 where Change passes the floor it wants. Only this one hands over
            // the lobby elevator's point; after the pair, the indicator is expected to be active.
            m.ElevatorIndicatorButton(false, false, true, true, lobby.Find("ALL_DOORS/ElevatorDoor/ElevatorPoint"), -1);
            m.ElevatorIndicatorButton(true, false, false, false, null, -1);
            m.DialogText!.SetActive(false);
            var frame = w.Run(3);
            Directory.CreateDirectory(ShotFolder);
            Assert.True(w.Host.SavePng(frame, Path.Combine(ShotFolder, "ElevatorPanel.png")));
            Assert.True(m.ElevatorIndicator!.ActiveSelf);
            // The panel's display is dark green behind light green digits, at the centre of the screen.
            var centre = frame.Pixel(frame.Width / 2, frame.Height / 2 - 40 - 60);
            // The sampled point may fall on the dark ground or on a light digit. Both are greener
            // than red, so no exact shade is required.
            Assert.True(centre.G > centre.R, $"the display's green at the panel's top: {centre}");
        });
    }
}
