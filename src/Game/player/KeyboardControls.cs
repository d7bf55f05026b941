/*
 * Holds the desktop key bindings as pure data: one table, built once when the class is first used,
 * with no logic of its own. Each row joins a key to a role and a short description. Rows for
 * walking, running, firing, camera turns and the push carry no path, while rows with the Button
 * role name one or more display nodes for the press to go to. Two keys may share a role, as W and
 * Up do, and two keys may share a node, as P and Escape do with cmdSetting. Paths are plain
 * strings, so renaming a node in the display breaks its key without a compile error.
 */
using Engine;

namespace Dravik.Controller;

/// <summary>
/// The desktop's keys for this game's display: the sticks' directions, the run modifier, the fire hold,
/// the camera turns, the push burst, and one key for each display button (listed in the README). Paths are
/// under the display root "ControllerDKThirdPerson", or from a scene's root object when they begin with "/"
/// (the title menu's); the first that is shown takes the press.
/// </summary>
public static class KeyboardControls
{
    /// <summary>
    /// The order of paths within a row is a priority, so put the more specific screen before the
    /// general one. For M, cmdExitMap stands before Map: while the big map is shown the press
    /// closes it, otherwise it falls to Map and opens it. For Escape, cmdSetting follows the
    /// closing buttons of the open screens; moved to the front, it would take the press whenever it
    /// is shown and leave those screens open. The C row's path is also looked up by
    /// DKThirdPersonCamera.Initializing, which hangs the recentring on that button, so the two must
    /// change together.
    /// </summary>
    public static readonly ControlTable Table = new("ControllerDKThirdPerson", new PlayBinding[]
    {
        new(Key.W, PlayRole.MoveForward, "walk forward"),
        new(Key.Up, PlayRole.MoveForward, "walk forward"),
        new(Key.S, PlayRole.MoveBack, "walk back"),
        new(Key.Down, PlayRole.MoveBack, "walk back"),
        new(Key.A, PlayRole.MoveLeft, "walk left"),
        new(Key.Left, PlayRole.MoveLeft, "walk left"),
        new(Key.D, PlayRole.MoveRight, "walk right"),
        new(Key.Right, PlayRole.MoveRight, "walk right"),
        new(Key.LeftShift, PlayRole.Run, "run (with a walking key)"),
        new(Key.RightShift, PlayRole.Run, "run (with a walking key)"),
        new(Key.F, PlayRole.Fire, "aim stick held forward: face the camera's way and fire (as the right mouse button)"),
        new(Key.Q, PlayRole.CameraLeft, "turn the camera left"),
        new(Key.E, PlayRole.CameraRight, "turn the camera right"),
        new(Key.V, PlayRole.Push, "push a grabbing zombie away (a burst of taps on the movement stick)"),
        new(Key.Space, PlayRole.Button, "aim (hold)", "MainCanvas/LeftButton/cmdAim"),
        new(Key.R, PlayRole.Button, "reload", "MainCanvas/RightButton/cmdReload"),
        new(Key.L, PlayRole.Button, "flashlight", "MainCanvas/RightButton/cmdLight"),
        new(Key.T, PlayRole.Button, "snap aim on or off", "MainCanvas/RightButton/cmdSnap"),
        new(Key.C, PlayRole.Button, "camera behind the player", "MainCanvas/RightButton/cmdCamera"),
        new(Key.B, PlayRole.Button, "backpack", "MainCanvas/LeftButton/cmdItem"),
        new(Key.G, PlayRole.Button, "cancel a throw", "MainCanvas/LeftButton/btnCancelThrow"),
        new(Key.O, PlayRole.Button, "orders to followers", "MainCanvas/GameButton/cmdCommand"),
        new(Key.D1, PlayRole.Button, "order 1", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order1"),
        new(Key.D2, PlayRole.Button, "order 2", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order2"),
        new(Key.D3, PlayRole.Button, "order 3", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order3"),
        new(Key.D4, PlayRole.Button, "order 4", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order4"),
        new(Key.D5, PlayRole.Button, "order 5", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order5"),
        new(Key.X, PlayRole.Button, "weapon list", "MainCanvas/ButtonMenu/WeaponButtonArea/WeaponUIElement/cmdWeapons"),
        new(Key.Z, PlayRole.Button, "ammunition", "MainCanvas/ButtonMenu/WeaponButtonArea/BulletUIElement/cmdBullet"),
        new(Key.H, PlayRole.Button, "help", "MainCanvas/ButtonMenu/cmdHow"),
        new(Key.P, PlayRole.Button, "settings", "MainCanvas/ButtonMenu/cmdSetting"),
        new(Key.M, PlayRole.Button, "big map (and back)", "MainCanvas/BigMap/cmdExitMap", "MainCanvas/Map"),
        new(Key.U, PlayRole.Button, "floor selector: up", "MainCanvas/ElevatorIndicator/cmdUp"),
        new(Key.N, PlayRole.Button, "floor selector: down", "MainCanvas/ElevatorIndicator/cmdDown"),
        new(Key.Enter, PlayRole.Button, "go to the chosen floor, use the door, the point or the item in reach, close a message; else tap the prompt over a character (a follower's give sign)",
            "MainCanvas/ElevatorIndicator/cmdGo", "Dialog/cmdKey", "Dialog/cmdPoint", "MainCanvas/ItemGrab", "MainCanvas/GivingMenu/Menu/cmdGiving",
            "Dialog/DialogText", "BloodScreen"),
        new(Key.Escape, PlayRole.Button, "back (as the phone's back button): skip a cutscene, close the open screen, else settings",
            "CinematicFrame/cmdSkip", "MainCanvas/BigMap/cmdExitMap", "Dialog/MyItemDialog/Backpack/cmdCancel", "Dialog/MyStorageDialog/cmdCloseBox",
            "SettingPanel/Panel/Button/cmdCancel", "MainCanvas/Tutorial/cmdExit", "MainCanvas/ButtonMenu/cmdSetting",
            "/MainMenu/MsgBoxFrame/MsgBox/cmdNo", "/MainMenu/MsgBoxFrame/MsgBox/cmdOK", "/MainMenu/CreditTitle/cmdExit", "/MainMenu/MainCanvas/ButtonMenu/cmdQuitGame"),
    });
}
