/*
 * Checks how data records behave when they are built, shared between lists, or left pointing at a
 * destroyed scene node. The first two tests need only the objects themselves; the last needs a
 * DataHost, because a node exists in a loaded scene.
 */
using Engine;

namespace Game.Tests.Data;

public class RecordTests
{
    [Fact]
    public void A_spawn_point_takes_its_time_stamp_and_timings_last()
    {
        // The last three floats all differ, so swapping any two of them would fail the test.
        var p = new PosPointObject(null, 3, 1, "5|1|2|1|1", "Office", true, null, null, null, null, "01/02/2026 10:00:00", 2.5f, 7.5f, 4f);
        Assert.Equal((3, 1, "5|1|2|1|1", "Office", true), (p.Loaded, p.DeathEnemy, p.Max_Enemy_Stdby_Idle_Walk_Sleep, p.ChrtrGroup, p.HasBegin));
        Assert.Equal(("01/02/2026 10:00:00", 2.5f, 7.5f, 4f), (p.TimeStamp, p.MinRandom, p.MaxRandom, p.RandomTime));
    }

    [Fact]
    public void A_weapon_in_two_lists_is_one_record()
    {
        var gun = new WeaponItem("M16", WeaponTipe.M16, WeaponCategory.LongRifle, 0, 10, 60, 0.1f, 2, 55, 13, true, 3.5f, null, ItemPuchasingType.GetOnGame);
        var carried = new List<WeaponItem> { gun };
        var shop = new List<WeaponItem> { gun };
        // The write goes through one list and is read through the other, which works only while
        // both hold the same reference.
        carried.Find(w => w.WeaponID == "M16")!.BulletValue = 42;
        Assert.Equal(42, shop[0].BulletValue);
    }

    [Fact]
    public void A_destroyed_node_reads_as_missing()
    {
        using var host = new DataHost();
        StoryTriggerAction? record = null;
        host.LoadEmpty(() => record = new StoryTriggerAction(1, new GameObject("Crate").Transform, "Crate", "", true, MissionEvent.ActiveObject));
        Assert.True(record!.TransformObject != null);
        EngineObject.Destroy(record.TransformObject!.GameObject);
        host.Host.Step();
        // Written with == because Assert.Null would look at the bare reference and bypass any
        // operator the type defines.
        Assert.True(record.TransformObject == null);
    }
}
