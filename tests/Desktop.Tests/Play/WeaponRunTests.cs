/*
 * Plays a scripted weapons scenario on the office scene without a window and checks how it turned
 * out. Start boots the host and waits until play has begun, since WeaponRun places its zombie and
 * barrel around the player. The script's frame numbers are then moved past the frames already run.
 * One loop steps the host and gathers flags that stay true once set, because states such as aiming
 * have passed by the time the assertions read them.
 */
using Dravik.Controller;
using System.Numerics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Xunit.Abstractions;

namespace Desktop.Tests.Play;

public sealed class WeaponRunTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so the fresh GUID gives each one an empty data
    /// folder and no saved state carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dk-weapon-run", Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    private GameManager Start()
    {
        var options = new EngineOptions { DataDirectory = _data, Seed = 1, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped()!);
        _host = new HeadlessHost(options);
        _host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(_host.Engine);
        PlayControls.Install(_host.Engine, KeyboardControls.Table);
        _host.LoadScene("DKOffice");
        ScriptedRun.OpeningSeen();
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        _host.RunUntil(() => manager.GameIsReady, 5f, "play has begun");
        return manager;
    }

    [Fact]
    public void The_weapons_run_equips_a_pistol_shoots_the_zombie_down_reloads_fires_the_launcher_and_throws_a_grenade()
    {
        var run = new WeaponRun(Start());
        var host = _host!;
        host.RunUntil(() => run.Zombie.IsReady, 3f, "the zombie is dressed");
        host.Script = InputScript.Parse(Shift(File.ReadAllText(WeaponRun.ScriptPath), host.Engine.Time.FrameCount));
        // No step lies between the shift and this reading, so f in the loop equals the script's
        // own frame number.
        int start = host.Engine.Time.FrameCount;
        bool pistolInHand = false, aimed = false, reloaded = false, fell = false, grenadeFlew = false;
        int least = 12;
        Dravik.Weapon.Stuff.ThrowItemBehavior? grenade = null;
        for (int i = 0; i < 1300; i++)
        {
            host.Step();
            run.KeepZombieDown();
            int f = host.Engine.Time.FrameCount - start;
            if (f == WeaponRun.GrenadeFrame)
            {
                // The grenade is taken out by a direct call, not by the script. It happens at
                // frame 880 of 1300, which leaves some 420 frames for the throw and the explosion.
                var entry = run.Player.ItemsOnBag.First(it => it.ItemID == "GRENADE1");
                Assert.True(run.Player.UseItem(entry, null, false), "the grenade is taken in hand");
                grenade = run.Player.HeldThrowable;
            }
            grenadeFlew |= grenade != null && grenade.isThrow;
            pistolInHand |= run.Gun.weaponTipe == WeaponTipe.BarettaM9 && run.Pistol.WeaponObject != null;
            aimed |= run.Gun.isAim && run.Gun.weaponTipe == WeaponTipe.BarettaM9;
            // The minimum is updated before the comparison: counts of 12, 11, 10 leave least at
            // 10, and a later 12 is above it, which only a refill can bring about.
            least = Math.Min(least, run.Pistol.BulletValue);
            reloaded |= run.Pistol.BulletValue > least;
            fell |= run.Zombie.isOnRagdoll || run.Zombie.isDie;
        }
        output.WriteLine($"zombie {run.Zombie.Healty} die {run.Zombie.isDie}; pistol {run.Pistol.BulletValue} least {least}; launcher {run.Launcher.BulletValue}; barrel {run.Exploder.isExploting}; grenade thrown {grenadeFlew}");
        Assert.True(pistolInHand);
        Assert.True(aimed);
        Assert.True(fell, $"the zombie still stands with {run.Zombie.Healty} health");
        Assert.True(run.Zombie.Healty < 100f);
        Assert.True(reloaded, $"the pistol went down to {least} and has {run.Pistol.BulletValue}");
        Assert.True(run.Launcher.BulletValue < 4, "the launcher fired");
        Assert.NotNull(grenade);
        Assert.True(grenadeFlew, "the grenade was thrown");
        Assert.True(grenade!.IsDestroyed || grenade.isExplode, "the grenade went off");
        Assert.DoesNotContain(run.Player.ItemsOnBag, it => it.ItemID == "GRENADE1");
    }

    /// <summary>The script counts frames from the start of a run, as --input does; this host has run the start already.</summary>
    internal static string Shift(string text, int offset) =>
        string.Join("\n", text.Replace("\r\n", "\n").Split('\n').Select(l =>
        {
            // Blank lines and # lines carry no frame and pass through. With an offset of 300, "45
            // x" becomes "345 x", the slice from sp keeping the space. A line without a space
            // throws.
            var t = l.Trim();
            if (t.Length == 0 || t.StartsWith('#')) return t;
            int sp = t.IndexOf(' ');
            int f = int.Parse(t[..sp], System.Globalization.CultureInfo.InvariantCulture) + offset;
            return f.ToString(System.Globalization.CultureInfo.InvariantCulture) + t[sp..];
        }));

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder being deleted. It is null if
        // Start failed early. A folder that is missing or still held raises an IOException, which
        // must not fail the test.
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
