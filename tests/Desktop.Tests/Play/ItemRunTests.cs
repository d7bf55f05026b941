using Dravik.Controller;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.Desktop;
using Xunit.Abstractions;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ItemRun.input played on "DKOffice" headless with the desktop controls: the
/// player picks up ammunition, a bottle, a medicine and a grenade on the way to the reception counter,
/// throws the bottle and the grenade with the fire key, and heals with the medicine. What a pick-up panel
/// or the backpack's use button would do, the test does with the same calls as they are offered.
/// </summary>
public sealed class ItemRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dk-item-run", Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public static string ScriptPath => Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ItemRun.input");

    [Fact]
    public void The_items_run_picks_up_throws_a_bottle_and_a_grenade_and_heals_with_the_medicine()
    {
        var options = new EngineOptions { DataDirectory = _data, Seed = 3, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped()!);
        _host = new HeadlessHost(options);
        _host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(_host.Engine);
        PlayControls.Install(_host.Engine);
        _host.LoadScene("DKOffice");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        _host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        var c = m.DkControl!;
        var pad = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        var body = m.MainPlayer!;
        // A bite on the way in left the player hurt.
        body.Healty = 45f;
        int start = _host.Engine.Time.FrameCount;
        _host.Script = InputScript.Parse(WeaponRunTests.Shift(File.ReadAllText(ScriptPath), start));

        var taken = new List<string>();
        ThrowItemBehavior? bottle = null, grenade = null;
        bool bottleFlew = false, grenadeFlew = false, arcDrawn = false;
        var line = c.GetComponent<LineRenderer>()!;
        for (int frame = 0; frame < 1000; frame++)
        {
            _host.Step();
            // The pick-up panel's "take" for whatever is offered.
            var offered = c.itemToolsToPickup;
            if (offered != null && !offered.IsDestroyed)
            {
                var placed = offered.GameObject.GetComponent<ItemBehavior>();
                var loose = offered.GameObject.GetComponent<ThrowItemBehavior>();
                var info = placed != null ? placed.itemInfo : loose?.itemInfo;
                if (info is not null && (loose == null || loose.isGetting) && !pad.PickupItem(offered, info, placed?.weaponItem, false, false, true))
                    taken.Add(info.ItemID!);
            }
            int f = _host.Engine.Time.FrameCount - start;
            // The backpack's use button: the bottle once the grenade is in the bag, then the grenade.
            if (f == 410) Assert.True(Use(c, "TRUSH1"));
            if (f == 411) bottle = c.HeldThrowable;
            if (f == 660) Assert.True(Use(c, "GRENADE1"));
            if (f == 661) grenade = c.HeldThrowable;
            if (f == 900) Assert.True(Use(c, "MEDICIN1"));
            arcDrawn |= line.Enabled && line.Positions.Count > 5 && c.onHoldTools;
            bottleFlew |= bottle != null && bottle.isThrow && bottle.Transform.Parent != null && !bottle.Transform.IsChildOf(c.Transform);
            grenadeFlew |= grenade != null && grenade.isThrow;
        }
        output.WriteLine($"taken {string.Join(", ", taken)}; at {c.Transform.Position}; health {body.Healty}");
        Assert.Contains("HANDGUN.AMMO", taken);
        Assert.Contains("MEDICIN1", taken);
        Assert.Contains("TRUSH1", taken);
        Assert.Contains("GRENADE1", taken);
        Assert.Equal(8, c.BulletOnBag.Single(b => b.CateOfWeapon == WeaponCategory.Handgun).BulletValue);
        Assert.True(arcDrawn, "the throw arc was drawn while aiming");
        Assert.True(bottleFlew, "the bottle was thrown");
        Assert.NotNull(bottle);
        Assert.True(Vector3Distance(bottle!.Transform.Position, c.Transform.Position) > 4f, $"the bottle lies at {bottle.Transform.Position}");
        Assert.True(grenadeFlew, "the grenade was thrown");
        Assert.NotNull(grenade);
        Assert.True(grenade!.IsDestroyed || grenade.isExplode, "the grenade went off");
        Assert.Equal(75f, body.Healty);
        Assert.DoesNotContain(c.ItemsOnBag, i => i.ItemID is "MEDICIN1" or "TRUSH1" or "GRENADE1");
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    private static bool Use(DKPlayerControl c, string id)
    {
        var entry = c.ItemsOnBag.FirstOrDefault(i => i.ItemID == id);
        return entry is not null && c.UseItem(entry, null, false);
    }

    public void Dispose()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
