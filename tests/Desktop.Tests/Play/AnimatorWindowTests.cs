/*
 * Plays shipped content in a window, brings an animated object into a chosen state and saves
 * pictures of it. Each test starts the office, steps a set number of frames with
 * WindowSession.Run, which returns a capture, and passes that to Save. The assertions look at
 * object and animator state and never at pixels, so the pictures themselves are for a person to
 * look at. Frame counts decide which moment of an animation is caught, so changing them changes
 * what the pictures show.
 */
using System.Numerics;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>Window pictures of what the shipped animators show: the storage lock's wheel in mid-roll, the lesson
/// panel lighting the lesson that plays, and a barrel's flash and scorch in the lobby.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class AnimatorWindowTests
{
    [Fact]
    public void The_storage_wheel_rolls_when_its_button_is_pressed() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        foreach (var story in m.gameStory) story.MissionComplete = true;
        m.ChangeLocation(2, true);
        w.Run(10);
        var door = m.GameFloors[2].SceneFloor!.Find("ALL_DOORS/StorageDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        // The player is put one unit from the door, and frames are run so the game can take in the
        // new position before the panel opens.
        m.MainPlayer!.Transform.Position = door.Transform.Position + new Vector3(-1f, 0.02f, 0f);
        w.Run(20);
        var panel = DigitalBehaviour.Open(door, GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!)!;
        w.Run(10);
        panel.Transform.Find("ButtonPanelDown/cmdDown_C")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // Six frames after the press the wheel is still turning, which the dummy's active flag
        // confirms. A much longer wait would miss it.
        var rolling = w.Run(6);
        Assert.True(panel.Transform.Find("Number/Number_C/NumRollDummy")!.GameObject.ActiveSelf, "the wheel rolls");
        Save(w, rolling, "wheel-rolling.png");
        Save(w, w.Run(30), "wheel-rolled.png");
    });

    [Fact]
    public void The_lesson_panel_lights_the_lesson_that_plays() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        m.TutorialCheck("Tut_Shot", false);
        var panel = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/Tutorial")!;
        var picture = w.Run(40);
        // Checks the animator's current state by name, so a panel that is merely visible, or is
        // playing another lesson, fails.
        Assert.True(panel.GameObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Tut_Shot"));
        Save(w, picture, "tutorial-lesson.png");
    });

    [Fact]
    public void A_barrel_in_the_lobby_flashes_and_leaves_a_scorch() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        foreach (var story in m.gameStory) story.MissionComplete = true;
        w.Run(30);
        var player = m.MainPlayer!.Transform;
        var barrel = EngineObject.Instantiate(Resources.Load<GameObject>("ItemPrefab/Stuff/EXPLODERBARREL")!);
        // Ahead and to the side of the player, in view past him, far enough that the blast only just reaches him.
        barrel.Transform.Position = player.Position + player.Forward * 6f + player.Right * 2.2f;
        // The barrel was moved after it was created, so its new place is passed on to physics
        // before any frame runs or it explodes.
        Physics.SyncTransforms();
        Save(w, w.Run(5), "barrel-standing.png");
        barrel.GetComponent<ExploderBehaviour>()!.Explode(true);
        // The waits add up: the pictures are taken 4, 24 and 174 frames after the explosion, for
        // the flash, the fire and the scorch.
        Save(w, w.Run(4), "barrel-flash.png");
        Save(w, w.Run(20), "barrel-fire.png");
        Save(w, w.Run(150), "barrel-scorch.png");
        // ActiveInHierarchy needs the parents active too, so the barrel's root object must outlast
        // the explosion for the scorch to show.
        Assert.True(barrel.Transform.Find("Dirt")!.GameObject.ActiveInHierarchy);
    });

    private static void Save(WindowSession w, FrameCapture frame, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        // A picture that cannot be written fails the test. Names are fixed, so a later run writes
        // to the same paths.
        Assert.True(w.Host.SavePng(frame, Path.Combine(dir, name)));
    }
}
