using System.Numerics;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;

namespace Game.Tests.Characters.Friends;

/// <summary>What a survivor shows over its head in the office: the health bar, the give button a tap
/// reaches through the swipe area, and the talk sign; and the player's own talk sign.</summary>
public sealed class MarkTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    private Transform Menu => _f.P.Display.Find("MainCanvas/GivingMenu")!;

    private static Vector3 Centre(Transform t)
    {
        var rt = Assert.IsType<RectTransform>(t);
        return rt.TransformPoint(new Vector3(rt.Rect.Center, 0));
    }

    /// <summary>A survivor following the player, standing in front of it where the play camera sees it.</summary>
    private NPCBehaviour InFront(float metres)
    {
        var forward = FriendHost.Flat(_f.Control.Transform.Forward);
        return _f.Follower("SRV01", Vector3.Normalize(forward) * metres);
    }

    [Fact]
    public void A_follower_in_reach_shows_its_give_button_over_its_head_and_a_tap_on_it_opens_the_give_menu()
    {
        _f.Control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, null, 1, 0f, 0f, ItemCategory.Consumable, WeaponTipe.None, null, null, false));
        var npc = InFront(1.6f);
        var give = npc.cmdGive!;
        Assert.False(give.GameObject.ActiveSelf, "hidden until the range rule sees the player near");
        _f.P.Steps(10);

        Assert.True(give.GameObject.ActiveInHierarchy);
        Assert.False(npc.MyPowerIndicator!.Find("Sign")!.GameObject.ActiveSelf);
        var canvas = npc.MyPowerIndicator.GameObject.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.WorldSpace, canvas.RenderMode);
        var image = give.GameObject.GetComponent<Image>()!;
        Assert.NotNull(image.Sprite);
        var ui = _f.P.Engine.System<UISystem>();
        Assert.Contains(image, ui.GraphicsInDrawOrder());
        Assert.Contains(npc.myPower!.FillRect!.GameObject.GetComponent<Image>()!, ui.GraphicsInDrawOrder());

        // Over the head, facing the camera, and small on the screen.
        var cam = Camera.Main!;
        var head = npc.Me!.RagdollBones[2].TheObject!.Position;
        Assert.InRange(Centre(give).Y - head.Y, 0.5f, 1.3f);
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, npc.MyPowerIndicator.Rotation) is > 0.999f or < -0.999f, "the marks face the camera's view");
        var bounds = RectTransformUtility.ScreenBounds((RectTransform)npc.MyPowerIndicator, cam);
        var screen = _f.P.Engine.Screen;
        Assert.InRange(bounds.Width, 20f, screen.Width * 0.15f);

        // The button lies under the swipe area: the tap passes through it to the button, which opens the
        // give menu over this survivor.
        var at = RectTransformUtility.WorldToScreenPoint(cam, Centre(give));
        Assert.InRange(at.X, screen.Width * 0.36f, screen.Width - 1f);
        Assert.InRange(at.Y, 1f, screen.Height - 1f);
        Assert.False(Menu.GameObject.ActiveSelf);
        _f.P.Host.Input.SetPointer(4, at, true);
        _f.P.Steps(1);
        _f.P.Host.Input.SetPointer(4, at, false);
        _f.P.Steps(1);
        Assert.True(Menu.GameObject.ActiveSelf, "the tap on the give button opened the give menu");
        Assert.Same(give, _f.P.Left.CurGiveNPC);

        // Out of reach the button hides and the menu closes.
        _f.Place(_f.Control.Transform.Position - FriendHost.Flat(_f.Control.Transform.Forward) * 3f);
        _f.P.Steps(3);
        Assert.False(give.GameObject.ActiveSelf);
        Assert.False(Menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_health_bar_follows_the_health_and_the_talk_signs_show_while_a_survivor_waits_to_talk()
    {
        var npc = InFront(2.5f);
        var power = npc.MyPowerIndicator!.Find("Power")!;
        Assert.Same(power.GameObject.GetComponent<Slider>(), npc.myPower);
        var fill = (RectTransform)npc.myPower!.FillRect!;
        var area = (RectTransform)fill.Parent!;
        _f.P.Seconds(1f);
        Assert.Equal(area.Rect.Width, fill.Rect.Width, 1);

        npc.Me!.Healty = 30f;
        _f.P.Seconds(3f);
        Assert.Equal(0.3f, npc.myPower.Value, 2);
        Assert.True(MathF.Abs(0.3f * area.Rect.Width - fill.Rect.Width) < 0.5f, $"fill {fill.Rect.Width} of {area.Rect.Width}, value {npc.myPower.Value}, anchor {fill.AnchorMax}");

        // Waiting to talk: the survivor's sign, and the player's own above its head, facing the camera.
        var mine = _f.Control.Transform.Find("Sign")!;
        Assert.False(mine.GameObject.ActiveSelf);
        npc.FollowCommand(7, _f.Control, null, myCommand.None, null);
        _f.P.Steps(2);
        var sign = npc.MyPowerIndicator.Find("Sign")!;
        Assert.True(sign.GameObject.ActiveInHierarchy);
        Assert.NotNull(sign.GameObject.GetComponent<Image>()!.Sprite);
        Assert.True(mine.GameObject.ActiveInHierarchy);
        Assert.Equal(RenderMode.WorldSpace, mine.GameObject.GetComponent<Canvas>()!.RenderMode);
        Assert.NotNull(mine.GameObject.GetComponent<Image>()!.Sprite);
        Assert.True(Quaternion.Dot(Camera.Main!.Transform.Rotation, mine.Rotation) is > 0.999f or < -0.999f);
        Assert.True(Centre(mine).Y > _f.Control.Transform.Position.Y + 2f);
    }
}
