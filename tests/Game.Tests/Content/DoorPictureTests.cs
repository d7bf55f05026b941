/*
 * Asks DKJoystick.DoorKeyPictures for the icon and key-hole names of a door, and loads them as
 * sprites from the door picture folder or compares them with fixed names. One test sweeps the
 * doors of two scenes, one builds a door with a custom picture, and one follows a placed door from
 * locked to unlocked. The pictures depend on the door's Locked value and the open flag passed in,
 * so the tests set these before each call. Each test owns its ShippedContent, so changes to a door
 * stay within it.
 */
using Dravik.Controller;
using Dravik.GameKey;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>The door key button finds its pictures for every door of the game's scenes: the kind's icon
/// when it is locked, open or closed, and a custom lock's handle and key-hole.</summary>
public class DoorPictureTests
{
    [Theory]
    [InlineData("DKOffice")]
    [InlineData("CarPark")]
    public void Every_door_of_a_scene_has_its_key_button_pictures(string scene)
    {
        using var shipped = new ShippedContent();
        shipped.Host.LoadScene(scene);
        shipped.Host.RunFrames(3);
        // Inactive doors are included, so a door on a hidden part of the scene is checked as well.
        var doors = shipped.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)
            .SelectMany(r => r.GetComponentsInChildren<GameKeyManager>(includeInactive: true)).ToList();
        Assert.NotEmpty(doors);
        // Failures are gathered rather than asserted one by one, so a single run lists the missing
        // pictures of the whole scene.
        var missing = new List<string>();
        foreach (var door in doors)
        {
            bool authored = door.Locked;
            // A door that starts locked is tried in four states, locked or not and open or not.
            // One that starts unlocked is tried only in its two unlocked states.
            foreach (var locked in authored ? new[] { true, false } : new[] { false })
                foreach (var open in new[] { true, false })
                {
                    door.Locked = locked;
                    var (icon, hole) = DKJoystick.DoorKeyPictures(door, open);
                    // The key-hole name is null when there is none to show, and OfType drops it so
                    // that no sprite is looked up for it.
                    foreach (var name in new[] { icon, hole }.OfType<string>())
                        if (shipped.Engine.Resources.Load<Sprite>("UIItems/Image/Door/" + name) is null)
                            missing.Add($"{door.GameObject.Name} ({door.doorType}, locked {locked}, open {open}): UIItems/Image/Door/{name}");
                }
            door.Locked = authored;
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>A lock with a custom picture ("SecurityKey", as SpriteGen draws it) shows its handle as the
    /// icon and its key-hole in the frame, both shipped.</summary>
    [Fact]
    public void A_lock_with_a_custom_picture_finds_its_handle_and_key_hole()
    {
        using var shipped = new ShippedContent();
        shipped.Host.LoadScene("DKOffice");
        shipped.Host.RunFrames(3);
        // A door made in code does not depend on the scene's own locks: its type, lock state and
        // custom picture are set here.
        var door = new GameObject("CustomLock").AddComponent<GameKeyManager>();
        door.doorType = DoorType.WoodDoor;
        door.Locked = true;
        door.CustomImage = "SecurityKey";
        var (icon, hole) = DKJoystick.DoorKeyPictures(door, isOpen: false);
        Assert.Equal(("Custom/KeyHandle/SecurityKey", "Custom/KeyHole/SecurityKey"), (icon, hole));
        Assert.NotNull(shipped.Engine.Resources.Load<Sprite>("UIItems/Image/Door/" + icon));
        Assert.NotNull(shipped.Engine.Resources.Load<Sprite>("UIItems/Image/Door/" + hole));
    }

    [Fact]
    public void The_security_door_shows_its_brass_handle_and_key_hole_while_locked()
    {
        using var shipped = new ShippedContent();
        shipped.Host.LoadScene("DKOffice");
        shipped.Host.RunFrames(3);
        var door = shipped.Resolve("Floor1_Lobby/ALL_DOORS/SecurityDoor")!.GetComponent<GameKeyManager>()!;
        Assert.Equal(("Custom/KeyHandle/SecurityKey", "Custom/KeyHole/SecurityKey"), DKJoystick.DoorKeyPictures(door, isOpen: false));
        door.Locked = false;
        // Unlocking drops the custom pictures: the icon becomes the plain closed door and the
        // key-hole null. The cast gives the tuple's null a type to compare with.
        Assert.Equal(("Door_Close", (string?)null), DKJoystick.DoorKeyPictures(door, isOpen: false));
    }
}
