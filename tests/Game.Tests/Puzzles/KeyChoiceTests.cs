using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;

namespace Game.Tests.Puzzles;

/// <summary>A locked door's key button on the lobby of "DKOffice" opens the backpack on the keys, and the key the
/// player chooses there is the one tried on the lock.</summary>
public sealed class KeyChoiceTests : IDisposable
{
    private readonly DoorFixture _f = new();

    public KeyChoiceTests()
    {
        Control.BagLevel = LevelOf.Level2;
        Control.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level2);
    }

    public void Dispose()
    {
        Time.Scale = 1f;
        _f.Dispose();
    }

    private DKPlayerControl Control => _f.Player.Control;

    private DKJoystick Hud => _f.M.GameControl!;

    private static ItemInfo Bagged(ItemTipe kind, string id, string code) =>
        new(kind, id, 1, code, 1, 0, 0, DKUtils.ItemCategoryFromType(kind), WeaponTipe.None, null, null, reusage: false);

    private void Press(Transform? button) => button!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    private Transform Row(string itemId) =>
        Hud.BagItemList!.Children.Single(r => r.Find("itemID")!.GameObject.GetComponent<Text>()!.Value.Split('¤')[2] == itemId);

    private void UseRow(string itemId)
    {
        Press(Row(itemId));
        Assert.True(Hud.cmdUseItem!.Interactable);
        Press(Hud.cmdUseItem.Transform);
    }

    [Fact]
    public void The_security_doors_button_opens_the_backpack_on_the_keys_a_wrong_key_is_refused_and_the_right_one_opens_it()
    {
        var door = _f.Lobby.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        Control.ItemsOnBag.Add(Bagged(ItemTipe.Key, "KEY2", "KEY_STORE"));
        Control.ItemsOnBag.Add(Bagged(ItemTipe.Medicin, "MEDICIN1", ""));
        Control.ItemsOnBag.Add(Bagged(ItemTipe.Key, "KEY1", "KEY_SECURITY"));
        _f.Player.Transform.Position = new Vector3(3.6f, 0, -4.7f);
        _f.Host.RunFrames(3);
        Assert.True(Hud.cmdKey!.GameObject.ActiveSelf, "the door's key button is up");

        // The button asks: the backpack opens on the keys, nothing is tried yet.
        Press(Hud.cmdKey.Transform);
        _f.Host.RunSeconds(0.5f);
        Assert.True(Hud.BagMenu!.GameObject.ActiveSelf, "the backpack is open");
        Assert.Equal(new[] { "KEY2", "KEY1" }, Hud.BagItemList!.Children.Select(r => r.Find("itemID")!.GameObject.GetComponent<Text>()!.Value.Split('¤')[2]));
        Assert.True(door.Locked);

        // The wrong key: the lock's refusal, the key kept, the backpack still open.
        UseRow("KEY2");
        Assert.True(door.Locked);
        Assert.False(door.OpenOrder);
        Assert.Equal(DKUtils.Translate("KEYNOTMATCH", false), _f.Message);
        Assert.Contains(Control.ItemsOnBag, i => i.ItemID == "KEY2");
        Assert.True(Hud.BagMenu.GameObject.ActiveSelf, "a refused key leaves the backpack open");

        // The right key opens the door and closes the backpack.
        UseRow("KEY1");
        Assert.False(door.Locked);
        Assert.False(Hud.ItemDialog!.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        _f.RunUntilOpen(door, true);
    }
}
