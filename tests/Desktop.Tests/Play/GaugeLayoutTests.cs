/*
 * Gives the player a pistol in the bag and a rifle in storage, opens one of the two screens,
 * selects the gun there and compares the laid-out heights of its description and gauges. The two
 * branches differ only in how they open the screen and in the panel path they leave behind, so the
 * measuring after them is shared. The four cases pair each screen with each language.
 */
using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// A gun's details in the backpack and on the storage screen of "DKOffice", in both languages: its description stands
/// above its five gauges and the gauges stay inside the panel (the description was written over the gauges' rows).
/// </summary>
public sealed class GaugeLayoutTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_guns_description_stands_above_its_gauges_inside_the_panel(bool storage, bool indonesian)
    {
        using var run = new ScriptedRun(null);
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        // Set before a screen opens and a gun is selected, so that the description measured is in
        // this language.
        m.UseBahasa = indonesian;
        var player = m.DkControl!;
        var pad = m.GameControl!;
        player.BagLevel = LevelOf.Level2;
        player.MaxColumn = 10;
        player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 3, 0, 30, ItemCategory.Consumable, WeaponTipe.None, null, null, reusage: false));
        WeaponItem? pistol = null;
        DKUtils.SetWeaponItem(WeaponTipe.BarettaM9, ref pistol, 12);
        player.WeaponOnBag.Add(pistol!);
        var gun = player.GetComponent<WeaponBehavior>()!;
        WeaponItem? rifle = null;
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref rifle, 30);
        gun.AllWeapon.Add(rifle!);

        string panelPath;
        if (storage)
        {
            pad.OpenItemDialog(m.GameFloors[0].SceneFloor!.Find("STORAGE_POINT")!, true);
            host.RunFrames(75);
            // The key has to name the rifle added to AllWeapon above; the backpack branch names
            // the pistol from WeaponOnBag in the same form.
            pad.SelectMyItem("STORAGE-BOX¤1¤M16¤Gun¤", false);
            panelPath = "Dialog/MyStorageDialog/StorageItem/InfoPanel";
        }
        else
        {
            pad.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
            host.RunFrames(30);
            pad.SelectMyItem("BAG¤1¤BARETTAM9¤Gun¤", false);
            panelPath = "Dialog/MyItemDialog/Backpack/InfoPanel";
        }
        host.RunFrames(3);
        var panel = (RectTransform)GameObject.Find("ControllerDKThirdPerson")!.Transform.Find(panelPath)!;
        var box = (RectTransform)panel.Find("txtItemDesc")!;
        var desc = box.GameObject.GetComponent<Text>()!;
        Assert.NotEmpty(desc.Value);
        // Checked first, because the positions below only mean something while the gauges are
        // shown.
        Assert.True(panel.Find("txtItemDesc/WeaponDesc")!.GameObject.ActiveInHierarchy, "the gauges show");
        // Corner 1 is the top left and corner 0 the bottom left, with Y growing upwards. The
        // text's end is its box's top less the height the text needs, whatever the box's own
        // height: a top at 500 with 120 of text ends at 380, so the first gauge may begin no
        // higher than 380.5.
        float descBottom = box.GetWorldCorners()[1].Y - desc.PreferredSize.Y;
        float firstTop = ((RectTransform)panel.Find("txtItemDesc/WeaponDesc/lblPower")!).GetWorldCorners()[1].Y;
        float lastBottom = ((RectTransform)panel.Find("txtItemDesc/WeaponDesc/lblNoise")!).GetWorldCorners()[0].Y;
        float panelBottom = panel.GetWorldCorners()[0].Y;
        Assert.True(firstTop <= descBottom + 0.5f, $"'{desc.Value}' ends at {descBottom:F0}, the first gauge begins at {firstTop:F0}");
        Assert.True(lastBottom >= panelBottom - 0.5f, $"the last gauge ends at {lastBottom:F0}, the panel at {panelBottom:F0}");
    }
}
