using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ItemsTourRun.input played on "DKOffice" headless with the desktop controls, keys
/// and pointer only: the player takes the backpack, ammunition, a bottle, the medicine and a document, reads the
/// document in the backpack, puts the rounds and the medicine into the lobby's storage chest and takes them back,
/// throws the bottle and heals with the medicine. The test only watches.
/// </summary>
public sealed class ItemsTourRunTests
{
    [Fact]
    public void The_items_tour_takes_reads_stores_throws_and_heals_with_the_keys_and_the_pointer()
    {
        using var run = new ScriptedRun("ItemsTourRun.input");
        var host = run.Host;
        var m = run.Manager;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        var pad = hud.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        var box = m.GameFloors[0].SceneFloor!.Find("STORAGE_POINT")!;
        var viewer = hud.Find("Dialog/MyItemDialog/Backpack/FileCollection/FileContent")!;

        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        LobbyWithoutZombies(m);
        var c = m.DkControl!;
        var gun = c.GetComponent<WeaponBehavior>()!;
        int Rounds() => c.BulletOnBag.Where(b => b.CateOfWeapon == WeaponCategory.Handgun).Sum(b => b.BulletValue);
        bool InBag(string id) => c.ItemsOnBag.Any(i => i.ItemID == id);

        void To(int frame)
        {
            while (host.Engine.Time.FrameCount < frame) host.Step();
        }

        To(150);
        Assert.NotEqual(LevelOf.Level0, c.BagLevel);
        To(320);
        Assert.Equal(8, Rounds());
        To(500);
        Assert.True(InBag("TRUSH1"), "the bottle is in the bag");
        To(1120);
        Assert.True(InBag("MEDICIN1"), $"the medicine is in the bag (the player stands at {c.Transform.Position})");
        To(1790);
        var note = Assert.Single(c.FilesOnBag, f => f.ID == "FILE_RECEPTION");
        Assert.Equal(0f, note.FloatTime);

        To(1840);
        Assert.True(pad.BagMenu!.GameObject.ActiveInHierarchy, "B opened the backpack");
        To(1960);
        Assert.True(viewer.GameObject.ActiveInHierarchy, "the note is open in the viewer");
        Assert.Equal(1f, note.FloatTime);
        Assert.Equal(DKUtils.Translate("FILE_RECEPTION.CONTENT", false), viewer.Find("TextContent")!.GameObject.GetComponent<Text>()!.Value);
        To(2060);
        Assert.False(pad.ItemDialog!.GameObject.ActiveSelf, "Escape left the backpack");

        To(2400);
        Assert.True(ReferenceEquals(box, pad.CurrentStorageBox), $"the storage screen is open on the chest (the player stands at {c.Transform.Position}, the chest at {box.Position})");
        Assert.True(pad.StorageDialog!.GameObject.ActiveSelf, $"the storage screen is open (the player stands at {c.Transform.Position})");
        To(2550);
        Assert.Equal(0, Rounds());
        Assert.False(InBag("MEDICIN1"));
        Assert.Equal(8, gun.myBullet.Where(b => b.CateOfWeapon == WeaponCategory.Handgun).Sum(b => b.BulletValue));
        Assert.Contains(c.MyItems, i => i.ItemID == "MEDICIN1");
        To(2660);
        Assert.Equal(8, Rounds());
        Assert.True(InBag("MEDICIN1"), "the medicine came back");
        Assert.Empty(c.MyItems);
        Assert.DoesNotContain(gun.myBullet, b => b.BulletValue > 0);
        Assert.False(pad.StorageDialog.GameObject.ActiveSelf, "the storage screen is closed");

        To(2830);
        var bottle = c.HeldThrowable;
        Assert.NotNull(bottle);
        Assert.Equal("TRUSH1", bottle!.itemInfo?.ItemID);
        Assert.False(InBag("TRUSH1"));
        var from = c.Transform.Position;
        bool flew = false;
        while (host.Engine.Time.FrameCount < 3040)
        {
            host.Step();
            flew |= bottle.isThrow && !bottle.Transform.IsChildOf(c.Transform);
        }
        Assert.True(flew, "the bottle was thrown");
        Assert.Null(c.HeldThrowable);
        Assert.True(Vector3.Distance(bottle.Transform.Position, from) > 4f, $"the bottle lies at {bottle.Transform.Position}, thrown from {from}");

        // Hurt now (a hurt player limps, which would change the walk above), before the medicine is used.
        m.MainPlayer!.Healty = 45f;
        To(3220);
        Assert.Equal(75f, m.MainPlayer.Healty);
        Assert.False(InBag("MEDICIN1"), "the medicine was used");
        Assert.Equal(8, Rounds());
        var errors = host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
        Assert.Empty(errors);
    }

    /// <summary>The tour is about items: the lobby's zombies are taken off and its spawn points spent, so that none
    /// holds the player in a grab on the tour's way round the waiting area's furniture.</summary>
    private static void LobbyWithoutZombies(GameManager m)
    {
        foreach (var point in m.CurrentPos) point.Loaded = 1000;
        foreach (var entry in m.AllPlayer.ToArray())
            if (entry.ThePlayer != null && entry.ThePlayer.isZombie)
                m.ListingPlayers(false, entry.ThePlayer, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
    }
}
