/*
 * Checks that the on-screen prompts follow their objects in the world. Each test raises a prompt
 * by calling the player control or its left-hand UI, moves the player or the object, advances the
 * simulation a few steps and then reads the display. The calls only raise a prompt; hiding it and
 * bringing it back happen during the steps, so each move must be followed by steps before an
 * assertion. Both classes hold a PlayerHost that supplies the scene, camera and display, and
 * Dispose tears it down.
 */
using System.Numerics;
using Dravik.GameKey;
using Engine;
using Engine.UI;
using Game.Tests.Player;

namespace Game.Tests.Weapons.Items;

/// <summary>The world prompts of the office: the door key button within 2.0 m of its door, the point button
/// within 1.25 m of its point, both measured on the ground, and hidden while their anchor is behind the camera.</summary>
public sealed class PromptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts in its own
    /// world and no prompt is left over from another.
    /// </summary>
    private readonly PlayerHost _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Looked up again on each access, so it follows CurrentFloorIndex.
    /// </summary>
    private Transform Floor => _p.Scene.Manager.GameFloors[_p.Scene.Manager.CurrentFloorIndex].SceneFloor!;

    /// <summary>
    /// Makes the body kinematic before moving it, so that gravity and contacts cannot shift the
    /// player during the steps that follow. Without this, the case placed 3 m up would fall.
    /// </summary>
    private void Stand(Vector3 at)
    {
        _p.Control.GetComponent<Rigidbody>()!.IsKinematic = true;
        _p.Control.Transform.Position = at;
    }

    /// <summary>
    /// The rows lie on either side of the 2.0 m limit. The second row is about 3.58 m away in a
    /// straight line (1.95 along, 3 up) and must still keep the button, which shows that height is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(1.95f, 0f, true)]
    [InlineData(1.95f, 3f, true)]
    [InlineData(2.1f, 0f, false)]
    public void The_door_key_button_stays_within_2_m_of_its_door_and_is_withdrawn_beyond(float distance, float height, bool stays)
    {
        var door = Floor.Find("ALL_DOORS/SecurityDoor")!;
        var key = door.GameObject.GetComponent<GameKeyManager>()!;
        var button = _p.Display.Find("Dialog/cmdKey")!;
        // Beside the door along the wall, away from its trigger volume's reach.
        var along = Vector3.Normalize(new Vector3(door.Forward.Z, 0, -door.Forward.X));
        // The vector along is the door's forward turned a quarter turn on the ground, so it has no
        // component through the doorway. Starting at 1 m puts the player well within reach before
        // the distance under test is applied.
        Stand(door.Position + along * 1.0f);
        _p.Control.ShowOpenGameKey(key.doorType, isShow: true, IsOpenDoor: true, key);
        _p.Steps(1);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Same(door, _p.Left.CurrentDoor);

        Stand(door.Position + along * distance + new Vector3(0, height, 0));
        _p.Steps(2);
        Assert.Equal(stays, button.GameObject.ActiveSelf);
        Assert.Equal(stays, _p.Left.CurrentDoor == door);
        // Withdrawing the button must also drop the key action, or the player could still work a
        // door that is out of reach.
        if (!stays) Assert.Null(_p.Control.OnKey);
    }

    /// <summary>
    /// The anchor hangs 1.2 m above the point, so at 1.2 m along the ground it is about 1.70 m away
    /// in a straight line. The first row passes only if the reach is measured on the ground.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.3f, false)]
    public void The_point_button_stays_within_1_25_m_of_its_point(float distance, bool stays)
    {
        var start = _p.Control.Transform.Position;
        var point = new GameObject("SAVE_POINT").Transform;
        point.SetParent(Floor, false);
        // Set after parenting, so the floor's own transform does not offset the point from the
        // player's position.
        point.Position = start;
        var anchor = new GameObject("KeyPoint").Transform;
        anchor.SetParent(point, false);
        anchor.LocalPosition = new Vector3(0, 1.2f, 0);
        var button = _p.Display.Find("Dialog/cmdPoint")!;
        _p.Left.ShowButtonDialog("save_point", true, point);
        _p.Steps(1);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.NotNull(button.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);

        Stand(start + new Vector3(distance, 0, 0));
        _p.Steps(2);
        Assert.Equal(stays, button.GameObject.ActiveSelf);
        // ButtonPoint holds the KeyPoint child, not the point that was passed in, so the child's
        // name is part of the contract.
        Assert.Equal(stays, _p.Left.ButtonPoint == anchor);
    }

    [Fact]
    public void A_point_button_withdrawn_by_distance_comes_back_within_reach_until_the_player_has_walked_well_away()
    {
        var start = _p.Control.Transform.Position;
        var point = new GameObject("STORAGE_POINT").Transform;
        point.SetParent(Floor, false);
        point.Position = start;
        var anchor = new GameObject("KeyPoint").Transform;
        anchor.SetParent(point, false);
        var button = _p.Display.Find("Dialog/cmdPoint")!;
        // The trigger volume was entered at a corner beyond the reach.
        Stand(start + new Vector3(1.3f, 0, 0));
        // The only call that raises the prompt in this test. Each later change of the button comes
        // from distance alone.
        _p.Left.ShowButtonDialog("storage_point", true, point);
        _p.Steps(2);
        Assert.False(button.GameObject.ActiveSelf);
        Stand(start + new Vector3(0.8f, 0, 0));
        _p.Steps(2);
        Assert.True(button.GameObject.ActiveSelf, "a step closer brings the button back");
        Assert.Same(anchor, _p.Left.ButtonPoint);
        // At 1.3 m the point was hidden but remembered, while at 3 m it must be forgotten. The
        // limit for forgetting therefore lies between the two, beyond the limit for hiding.
        Stand(start + new Vector3(3f, 0, 0));
        _p.Steps(2);
        Stand(start + new Vector3(0.8f, 0, 0));
        _p.Steps(2);
        Assert.False(button.GameObject.ActiveSelf, "once well away the point is forgotten until its volume is entered again");
    }

    [Fact]
    public void Prompts_over_objects_behind_the_camera_are_hidden_not_thrown_into_the_corner()
    {
        var cam = _p.Camera.MainCamera!.Transform;
        var thing = new GameObject("Crate").Transform;
        thing.Position = cam.Position + cam.Forward * 4f;
        var info = new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, null, 1, 0f, 0f, ItemCategory.Consumable, WeaponTipe.None, null, null, false);
        _p.Left.ShowGrabItemInfo(true, thing, info, null, false);
        var grab = _p.Display.Find("MainCanvas/ItemGrab")!;
        _p.Steps(1);
        // Collected once, inactive children included, so the same graphics are compared in all
        // three phases.
        var pictures = grab.GameObject.GetComponentsInChildren<Graphic>(true);
        Assert.All(pictures, g => Assert.True(g.Enabled));
        var before = grab.Position;

        thing.Position = cam.Position - cam.Forward * 4f;
        _p.Steps(1);
        // Hiding switches off the graphics one by one, so the check reads Enabled on each of them.
        Assert.All(pictures, g => Assert.False(g.Enabled));
        Assert.NotEqual(Vector2.Zero, new Vector2(grab.Position.X, grab.Position.Y));

        thing.Position = cam.Position + cam.Forward * 4f;
        _p.Steps(1);
        Assert.All(pictures, g => Assert.True(g.Enabled));
        // The position need not match exactly; 40 units of tolerance leave room for small shifts
        // between frames.
        Assert.True(Vector3.Distance(before, grab.Position) < 40f);
    }
}

/// <summary>Prompts never lie over one another: at the lobby's elevator the door's key button with its name
/// plate and the floor selector in the middle of the screen both show.</summary>
public sealed class PromptLayoutTests : IDisposable
{
    private readonly PlayerHost _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Merges the corners of the active rectangles under t into one box. The limits start inverted,
    /// so the first corner replaces both; with nothing active they stay inverted, so callers check
    /// visibility first.
    /// </summary>
    private static Engine.UI.Rect Extent(Transform t)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in t.GetComponentsInChildren<RectTransform>())
        {
            if (!part.GameObject.ActiveInHierarchy) continue;
            foreach (var c in part.GetWorldCorners())
            {
                min = Vector2.Min(min, new Vector2(c.X, c.Y));
                max = Vector2.Max(max, new Vector2(c.X, c.Y));
            }
        }
        return Engine.UI.Rect.FromMinMax(min, max);
    }

    [Fact]
    public void At_the_elevator_the_door_button_and_its_name_plate_keep_clear_of_the_floor_selector()
    {
        var m = _p.Scene.Manager;
        var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/ElevatorDoor")!;
        _p.Control.GetComponent<Rigidbody>()!.IsKinematic = true;
        // In the elevator's call zone facing its door, with the camera behind.
        _p.Control.Transform.Position = door.Find("ElevatorPoint")!.Position with { Y = door.Position.Y };
        _p.Control.Transform.EulerAngles = Vector3.Zero;
        _p.Camera.AdjustCamera(3);
        // Nothing here opens the floor selector directly; it has to come up by itself while the
        // player stands in the zone.
        _p.Seconds(1f);
        var key = door.GameObject.GetComponent<GameKeyManager>()!;
        _p.Control.ShowOpenGameKey(key.doorType, isShow: true, IsOpenDoor: true, key);
        _p.Steps(2);

        var selector = _p.Display.Find("MainCanvas/ElevatorIndicator")!;
        var button = _p.Display.Find("Dialog/cmdKey")!;
        // A hidden prompt could not be seen to collide, so these three checks keep the overlap
        // test meaningful.
        Assert.True(selector.GameObject.ActiveSelf, "the floor selector shows");
        Assert.True(button.GameObject.ActiveSelf, "the door's key button shows");
        Assert.True(button.Find("NamePlate")!.GameObject.ActiveSelf, "with its name plate");
        var a = Extent(selector);
        var b = Extent(button);
        // Two boxes overlap only if their ranges cross on both axes. The comparisons are strict,
        // so boxes spanning 0 to 10 and 10 to 20 merely touch and pass.
        bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.False(overlap, $"selector {a} and door button {b} overlap");
    }
}
