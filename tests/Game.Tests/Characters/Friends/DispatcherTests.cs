/*
 * Tests how the player's control keeps its follower list, answers numbered requests through
 * SetFollower and passes orders on through MyCommand. In SetFollower the first argument chooses
 * the action: 1 adds a follower, 0 removes one, 10 asks the bag for a consumable, 11 hands an item
 * over, 17 starts a looping hint and 18 stops it. Order tests start their followers on order 3,
 * StayHere, so a changed Commando shows who received the order. Walls and trigger volumes placed
 * between player and follower decide who counts as seen.
 */
using System.Numerics;
using Dravik.Player;
using Engine;
using Engine.UI;
using Game.Tests.Player;

namespace Game.Tests.Characters.Friends;

/// <summary>The player's follower list, command codes and order panel.</summary>
public sealed class DispatcherTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    private GameObject OrderButton => _f.P.Display.Find("MainCanvas/GameButton/cmdCommand")!.GameObject;
    private Transform Panel => OrderButton.Transform.Find("PlayerCommand")!;

    [Fact]
    public void Followers_join_once_and_the_order_button_shows_while_any_is_left()
    {
        var a = _f.Survivor("SRV01", new Vector3(2, 0, 0));
        var b = _f.Survivor("SRV02", new Vector3(-2, 0, 0));
        Assert.False(OrderButton.ActiveSelf);
        _f.Control.SetFollower(1, a, null);
        // The repeated call must not list the same survivor twice, as the comparison with exactly
        // a and b shows.
        _f.Control.SetFollower(1, a, null);
        _f.Control.SetFollower(1, b, null);
        Assert.Equal(new[] { a, b }, _f.Control.Follower);
        Assert.True(OrderButton.ActiveSelf);
        // Saved as a follower now: no story record stays for the character.
        Assert.DoesNotContain(_f.M.GameObjectStory, r => r.ObjectID == a.GameObject.InstanceId);

        // The survivor is given a player to follow first, so that the null FollowingPlayer below
        // proves that removal cleared it.
        a.FollowCommand(1, _f.Control, null, myCommand.None, null);
        _f.Control.SetFollower(0, a, null);
        Assert.Null(a.FollowingPlayer);
        Assert.True(OrderButton.ActiveSelf);
        _f.Control.SetFollower(0, null, null);
        Assert.True(OrderButton.ActiveSelf, "a tidy-up with a follower left changes nothing");
        _f.Control.SetFollower(0, b, null);
        Assert.Empty(_f.Control.Follower);
        Assert.False(OrderButton.ActiveSelf);
    }

    private static ItemInfo Item(string id, ItemCategory category) =>
        new(ItemTipe.Item, id, 0, null, 1, 0f, 0f, category, WeaponTipe.None, null, null, false);

    [Fact]
    public void The_bag_answers_for_consumables_and_a_hand_over_heals_the_follower_by_the_items_power_and_empties_the_stack()
    {
        var npc = _f.Follower("SRV03", new Vector3(1.5f, 0, 0));
        // The bag is emptied so that the key is its only item; a Using item must not count as a
        // consumable.
        _f.Control.ItemsOnBag.Clear();
        _f.Control.ItemsOnBag.Add(Item("KEY01", ItemCategory.Using));
        Assert.False(_f.Control.SetFollower(10, null, null));
        var medicine = Item("MEDICIN1", ItemCategory.Consumable);
        _f.Control.ItemsOnBag.Add(medicine);
        Assert.True(_f.Control.SetFollower(10, null, null));

        npc.Me!.Healty = 50f;
        // The id is given in lower case on purpose, as the lookup ignores case. Health goes from
        // 50 to 80 and the stack drops to 0, so the second hand-over finds nothing to give and
        // health stays at 80.
        _f.Control.SetFollower(11, npc, "medicin1");
        Assert.Equal((80f, 0), (npc.Me.Healty, medicine.Value));
        _f.Control.SetFollower(11, npc, "MEDICIN1");
        Assert.Equal(80f, npc.Me.Healty);
        Assert.DoesNotContain(medicine, _f.Control.ItemsOnBag);
        Assert.Equal(1, _f.M.MsgShowText);
    }

    /// <summary>
    /// Letter case and the third field do not count, so "hint|a|y" stops "HINT|A|x". A different
    /// first or second field leaves the hint running. A running hint without a second field is
    /// stopped by "HINT|A", and a null stop text ends "HINT|A" as well.
    /// </summary>
    [Theory]
    [InlineData("HINT|A|x", "hint|a|y", false)]
    [InlineData("HINT|A", "HINT|B", true)]
    [InlineData("HINT", "HINT|A", false)]
    [InlineData("HINT|A", null, false)]
    [InlineData("HINT|A", "OTHER|A", true)]
    public void A_looping_hint_stops_when_its_first_two_fields_match(string running, string? stop, bool stillRunning)
    {
        _f.Control.SetFollower(17, null, running);
        _f.Control.SetFollower(18, null, stop);
        // The flag is private, so it is read by name; renaming the field breaks this test when it
        // runs, not when it compiles.
        var field = typeof(Dravik.Controller.DKPlayerControl).GetField("isMessageLoop", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.Equal(stillRunning, (bool)field.GetValue(_f.Control)!);
    }

    [Fact]
    public void An_order_button_orders_followers_in_sight_closes_the_panel_and_shows_its_icon()
    {
        var seen = _f.Follower("SRV01", new Vector3(2, 0, 0), order: 3);
        var hidden = _f.Follower("SRV02", new Vector3(-2.5f, 0, 0), order: 3);
        var wall = new GameObject("TestWall");
        // The wall stands 1.2 m out on the line to the second follower at 2.5 m and reaches from
        // the player's feet to 3 m up, while the first follower on the other side stays in plain
        // view.
        wall.Transform.Position = _f.Control.Transform.Position + new Vector3(-1.2f, 1.5f, 0);
        wall.AddComponent<BoxCollider>()!.Size = new Vector3(0.1f, 3f, 1f);
        _f.P.Steps(2);

        OrderButton.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Panel.GameObject.ActiveSelf);
        Panel.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(myCommand.Follow, seen.Commando);
        Assert.Equal(myCommand.StayHere, hidden.Commando);
        Assert.False(Panel.GameObject.ActiveSelf);
        var logo = OrderButton.Transform.Find("Logo")!.GameObject.GetComponent<Image>()!;
        Assert.Same(Panel.GetChild(0).GetChild(0).GameObject.GetComponent<Image>()!.Sprite, logo.Sprite);
        // Same would also pass if both sprites were null, so the icon itself is checked too.
        Assert.NotNull(logo.Sprite);
    }

    [Fact]
    public void An_order_nobody_sees_changes_nothing_and_go_safe_without_a_safe_point_says_so()
    {
        var npc = _f.Follower("SRV01", new Vector3(2.5f, 0, 0), order: 3);
        var wall = new GameObject("TestWall");
        wall.Transform.Position = _f.Control.Transform.Position + new Vector3(1.2f, 1.5f, 0);
        var box = wall.AddComponent<BoxCollider>()!;
        box.Size = new Vector3(0.1f, 3f, 1f);
        _f.P.Steps(2);
        var logo = OrderButton.Transform.Find("Logo")!.GameObject.GetComponent<Image>()!;
        var icon = logo.Sprite;
        var message = _f.M.DialogText!.GetComponentInChildren<Text>(true)!;
        // The text is blanked so that whatever it holds later must come from the orders given
        // here.
        message.Value = "";
        _f.Control.MyCommand(1);
        Assert.Equal(myCommand.StayHere, npc.Commando);
        Assert.Same(icon, logo.Sprite);
        Assert.Equal("", message.Value);

        // With the wall gone the follower is in sight again, so the next order can fail only for
        // want of a safe point.
        EngineObject.DestroyImmediate(wall);
        EngineObject.DestroyImmediate(_f.Floor.Find("ALL_NAVSTACLE/SAFE_POINT")!.GameObject);
        _f.P.Steps(2);
        _f.Control.MyCommand(4);
        Assert.Equal(myCommand.StayHere, npc.Commando);
        Assert.Equal("There is no safe point on this floor.", message.Value);
        // Order 4 belongs to the fourth button, child 3. Its icon is shown even though the
        // follower stays put, unlike the unseen order above, which left the icon alone.
        Assert.Same(Panel.GetChild(3).GetChild(0).GameObject.GetComponent<Image>()!.Sprite, logo.Sprite);
    }

    // In the office's story run an order missed Budi: the sense sphere of a zombie lying knocked down beside him
    // stood across the line. Trigger volumes (zombies' senses, story and save zones) hide nobody.
    [Theory]
    [InlineData("Untagged", true)] // a knocked-down zombie's senses
    [InlineData("Zombie", true)] // a standing zombie's senses, off to the side of the line
    [InlineData("Untagged", false)] // a zone of the floor
    public void An_order_reaches_a_follower_seen_through_a_trigger_volume(string tag, bool sphere)
    {
        var npc = _f.Follower("SRV01", new Vector3(2.5f, 0, 0), order: 3);
        var volume = new GameObject("TestVolume") { Tag = tag };
        // The centre lies 1.7 m from the player and 0.8 m short of the follower, so the volume
        // sits between the two without touching the player's position.
        volume.Transform.Position = npc.Transform.Position + new Vector3(-0.8f, 1.5f, 0);
        Collider c = sphere ? volume.AddComponent<SphereCollider>()! : volume.AddComponent<BoxCollider>()!;
        if (c is SphereCollider s) s.Radius = 0.6f;
        else ((BoxCollider)c).Size = new Vector3(0.5f, 3f, 2f);
        // As a solid collider the volume would count like the walls in the tests above; the
        // trigger flag is what must let the order through.
        c.IsTrigger = true;
        _f.P.Steps(2);
        _f.Control.MyCommand(2);
        Assert.Equal(myCommand.StayClose, npc.Commando);
    }
}
