using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using static Game.Tests.Weapons.Items.ItemFloor;

namespace Game.Tests.Weapons.Items;

/// <summary>Using medicine and cures, holding and throwing trash and grenades on the office floor, and coins.</summary>
public sealed class UseAndThrowTests : IDisposable
{
    private readonly ItemFloor _f = new(LevelOf.Level2);

    private DKPlayerControl C => _f.C;

    [Theory]
    [InlineData(ItemTipe.Medicin, "MEDICIN1", 85f, false, 2, 100f, false)]
    [InlineData(ItemTipe.Medicin, "MEDICIN1", 40f, true, 1, 70f, true)]
    [InlineData(ItemTipe.AntiInfection, "ANTIINFECTION1", 10f, true, 3, 100f, false)]
    [InlineData(ItemTipe.Medicin, "MEDICIN2", 5f, false, 1, 100f, false)]
    public void Medicine_heals_up_to_full_and_only_the_cure_kills_a_parasite(ItemTipe type, string id, float health, bool parasite, int stack, float healed, bool parasiteAfter)
    {
        var body = _f.Z.Body;
        body.Healty = health;
        body.isParasiteOnBody = parasite;
        var entry = Item(type, id, stack);
        C.ItemsOnBag.Add(entry);
        Assert.True(C.UseItem(entry, null, false));
        Assert.Equal(healed, body.Healty);
        Assert.Equal(parasiteAfter, body.isParasiteOnBody);
        if (parasite && !parasiteAfter) Assert.Equal(T("PARASITE_DIE"), _f.Message);
        // One unit used; the last one takes its stack out of the bag.
        if (stack == 1) Assert.Empty(C.ItemsOnBag);
        else Assert.Equal(stack - 1, C.ItemsOnBag.Single().Value);
    }

    [Fact]
    public void A_second_throwable_is_refused_while_one_is_held_and_cancelling_puts_it_back()
    {
        C.ItemsOnBag.Add(Item(ItemTipe.Trush, "TRUSH2", 2, unique: "CANS"));
        C.ItemsOnBag.Add(Item(ItemTipe.Grenade, "GRENADE1", 1, unique: "NADE"));
        Assert.True(C.UseItem(C.ItemsOnBag[0], null, false));
        var held = C.HeldThrowable!;
        Assert.Equal("TRUSH2", held.itemInfo!.ItemID);
        Assert.Equal(1, C.ItemsOnBag[0].Value);

        // Neither more trash nor a grenade goes into the hand that holds the can; nothing is used up.
        Assert.False(C.UseItem(C.ItemsOnBag[1], null, false));
        Assert.False(C.UseItem(C.ItemsOnBag[0], null, false));
        Assert.Equal(T("STILLHOLDING"), _f.Message);
        Assert.Equal((1, 1), (C.ItemsOnBag[0].Value, C.ItemsOnBag[1].Value));
        Assert.Same(held, C.HeldThrowable);

        // With its stack gone and the bag filled up meanwhile, the can cannot go back: it stays in the hand.
        C.ItemsOnBag.RemoveAt(1);
        for (int i = 0; i < 10; i++) C.ItemsOnBag.Add(Item(ItemTipe.Key, "KEY1", 1, unique: "FULL" + i));
        C.ItemsOnBag.RemoveAt(0);
        C.IThrowItem(false, null);
        Assert.Same(held, C.HeldThrowable);
        Assert.True(C.onHoldTools);
        C.ItemsOnBag.RemoveAll(i => i.ItemID == "KEY1");
        C.ItemsOnBag.Add(Item(ItemTipe.Trush, "TRUSH2", 1, unique: "CANS"));

        // Cancel: the can goes back onto its stack (the same id, not a look-alike of index 1) and leaves the hand.
        C.IThrowItem(false, null);
        _f.Host.RunFrames(1);
        Assert.False(C.onHoldTools);
        Assert.Null(C.HeldThrowable);
        Assert.True(held.IsDestroyed);
        Assert.Equal(2, C.ItemsOnBag.Single(i => i.ItemID == "TRUSH2").Value);
    }

    [Fact]
    public void Holding_a_throwable_reminds_the_player_after_thirty_seconds_and_the_reminder_ends_with_the_throw()
    {
        C.ItemsOnBag.Add(Item(ItemTipe.Trush, "TRUSH2", 1, unique: "CANS"));
        Assert.True(C.UseItem(C.ItemsOnBag[0], null, false));
        _f.Host.RunFrames(60 * 25);
        Assert.NotEqual(T("STILLHOLDING"), _f.Message);
        _f.Host.RunFrames(60 * 6);
        Assert.Equal(T("STILLHOLDING"), _f.Message);
        Assert.True(C.isMessageLoop);

        // The knob wears the can while it is held and its crosshair again after the throw.
        var knob = _f.Z.P.Right.PointerLogo!;
        Assert.Equal(Resources.Load<Sprite>("UIItems/Image/Stuff/TRUSH1"), knob.Sprite);
        C.IThrowItem(true, null);
        Assert.False(C.isMessageLoop);
        Assert.Null(C.LoopMessageStr);
        Assert.Equal(Resources.Load<Sprite>("UIItems/Image/TargetIcon"), knob.Sprite);
    }

    [Fact]
    public void A_bottle_lands_where_the_arc_ends_and_its_knock_wakes_a_sleeper()
    {
        // The aisle between the desks and the meeting room: the player faces east, the bottle comes down near its end.
        _f.Z.PutPlayer(new Vector3(-10f, 0, 1.2f), 90f);
        var sleeper = _f.Z.Zombie(new Vector3(-2f, 0, 4.5f), 0f, EnemyTask.Idle, sleeper: true);
        _f.Host.RunFrames(5);
        Assert.True(sleeper.isSleepy);

        C.ItemsOnBag.Add(Item(ItemTipe.Trush, "TRUSH1", 1, unique: "BOTTLE"));
        Assert.True(C.UseItem(C.ItemsOnBag[0], null, false));
        var bottle = C.HeldThrowable!;
        C.DrawThrowLine(true);
        var line = C.GetComponent<LineRenderer>()!;
        Assert.True(line.Enabled);
        // The arc stops at the start of its first sample segment (0.1 s of flight) that meets the floor.
        var end = line.Positions[^1];
        var before = line.Positions[^2];
        var floorY = _f.Z.Floor.Position.Y;
        var step = end - before;
        var next = end + step + new Vector3(0, -9.81f * 0.01f, 0);
        Assert.True(end.Y > floorY && next.Y < floorY + 0.1f, $"the arc ends at {end} above the floor at {floorY}");

        C.IThrowItem(true, null);
        Assert.Null(C.HeldThrowable);
        Vector3? landed = null;
        for (int i = 0; i < 150 && landed is null; i++)
        {
            _f.Host.RunFrames(1);
            if (bottle.Transform.Position.Y - floorY < 0.3f && bottle.rb!.Velocity.Y <= 0f) landed = bottle.Transform.Position;
        }
        Assert.NotNull(landed);
        // It touches down within the segment after the arc's end, on the arc's line.
        var along = new Vector2(next.X - end.X, next.Z - end.Z);
        var flat = new Vector2(landed!.Value.X - end.X, landed.Value.Z - end.Z);
        float t = Vector2.Dot(flat, along) / along.LengthSquared();
        Assert.True(t is > -0.2f and < 1.3f, $"landed at {landed}, the arc ended at {end}, went on to {next}");
        Assert.True(MathF.Abs(flat.X * along.Y - flat.Y * along.X) / along.Length() < 0.3f, $"landed at {landed} off the arc's line");

        _f.Z.Until(() => !sleeper.isSleepy, 4f, "the sleeper hears the bottle");
        // Thrown trash can be taken again once it is out of the hand.
        _f.Host.RunSeconds(1f);
        Assert.True(bottle.isGetting);
        Assert.Equal("BOTTLE", bottle.itemInfo!.UniqueID);
    }

    [Fact]
    public void A_grenade_aimed_with_the_right_stick_is_thrown_by_the_arm_layer_and_explodes()
    {
        _f.Z.PutPlayer(new Vector3(-8f, 0, 6.5f), 90f);
        C.ItemsOnBag.Add(Item(ItemTipe.Grenade, "GRENADE1", 1, unique: "NADE"));
        Assert.True(C.UseItem(C.ItemsOnBag[0], null, false));
        var grenade = C.HeldThrowable!;
        var blast = grenade.GetComponent<ExploderBehaviour>()!;
        Assert.Empty(C.ItemsOnBag);

        var stick = _f.Z.P.Right;
        stick.isButtonDown = true;
        stick.InputDirection = new Vector3(0, 0, 1f);
        _f.Z.Until(() => grenade.isThrow, 3f, "the throw state lets the grenade go");
        stick.isButtonDown = false;
        stick.InputDirection = Vector3.Zero;
        Assert.False(grenade.isExplode);
        _f.Z.Until(() => blast.isExploting, 6f, "the grenade goes off");
        Assert.True(grenade.isExplode);
        Assert.True(Vector3.Distance(grenade.Transform.Position, C.Transform.Position) > 3f, "it went off away from the thrower");
        _f.Host.RunSeconds(0.5f);
        Assert.False(C.onHoldTools);
    }

    /// <summary>Only the level's floor is ground to a thrown item: a bottle sliding on the office's carpet is on the
    /// ground and scrapes, one sliding over a desk top is not.</summary>
    [Theory]
    [InlineData(-6f, 0.02f, 1.2f, true)] // the aisle's slab
    [InlineData(-8.3f, 0.77f, -5.95f, false)] // a desk of the south row
    public void A_sliding_bottle_is_on_the_ground_only_on_the_floor(float x, float y, float z, bool ground)
    {
        var bottle = _f.Make("ItemPrefab/Stuff/TRUSH1", new Vector3(x, y, z)).GetComponent<ThrowItemBehavior>()!;
        bottle.rb!.Velocity = new Vector3(0.45f, 0, 0);
        _f.Host.RunFrames(2);
        Assert.Equal(ground, bottle.isGround);
        Assert.Equal(ground, bottle.StartSliding);
    }

    [Fact]
    public void A_coin_glides_in_from_one_and_a_half_metres_and_counts_once()
    {
        _f.Z.PutPlayer(new Vector3(-8f, 0, 6.5f), 90f);
        _f.Host.RunFrames(2);
        float points = _f.M.PlayerPoint;
        var near = _f.Make("Particles/MoneyCoint", new Vector3(-6.6f, 0.05f, 6.5f));
        near.Name = "25";
        var far = _f.Make("Particles/MoneyCoint", new Vector3(-8f, 0.05f, 8.1f));
        far.Name = "40";
        var farAt = far.Transform.Position;
        _f.Host.RunSeconds(1.5f);
        Assert.True(near.IsDestroyed, "the near coin was taken");
        Assert.Equal(points + 25f, _f.M.PlayerPoint);
        Assert.False(far.IsDestroyed);
        Assert.True(Vector3.Distance(new Vector3(farAt.X, 0, farAt.Z), new Vector3(far.Transform.Position.X, 0, far.Transform.Position.Z)) < 0.05f);
        _f.Host.RunSeconds(1f);
        Assert.Equal(points + 25f, _f.M.PlayerPoint);
    }

    public void Dispose() => _f.Dispose();
}
