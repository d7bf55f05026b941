using System.Diagnostics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine;

namespace Bench;

/// <summary>The save of a played office ("DKOffice": a filled bag and box, documents, the security door
/// open, a dozen zombies at the lobby's spawn points, two followers, on the upper floor): building and
/// writing its save text, and reading it back into the scene, each without the save's and the load's
/// paced waits (the tasks are run straight through). Targets: 50 ms and 300 ms. The same with 2, 4 and 8 times
/// the bag's and the box's items, documents and taken items: the load at most 600 ms at 8 times, growing at most
/// 2.2 times per doubling, and building the storage screen's two item lists once.</summary>
public static class SaveBench
{
    public static void Run()
    {
        // The first scene of the process pays for compiling the whole save and load: not counted.
        Measure(1);
        var loads = new List<double>();
        foreach (int scale in Scales)
        {
            var (save, load, builds, chars) = Measure(scale);
            if (scale == 1)
            {
                EngineBench.Print("save_text_bytes", chars, "chars");
                EngineBench.Print("save_build_and_write", save, "ms");
                EngineBench.Print("save_load_into_scene", load, "ms");
            }
            else EngineBench.Print($"save_text_bytes_{scale}x_bag", chars, "chars");
            EngineBench.Print($"save_load_{scale}x_bag", load, "ms");
            EngineBench.Print($"save_load_list_builds_{scale}x_bag", builds, "lists");
            loads.Add(load);
        }
        // Each step doubles the bag: a load that grows with the bag's size gives 2 here.
        double worst = 0;
        for (int i = 1; i < loads.Count; i++)
        {
            double g = loads[i] / loads[i - 1];
            EngineBench.Print($"save_load_growth_{Scales[i - 1]}x_to_{Scales[i]}x", g, "x");
            worst = Math.Max(worst, g);
        }
        EngineBench.Print("save_load_growth_per_doubling_worst", worst, "x");
    }

    private static readonly int[] Scales = [1, 2, 4, 8];

    /// <summary>The save of the played office with <paramref name="scale"/> times the first bag's items, documents
    /// and taken items: medians of its save and its load (ms), the item lists the load built, the save's length.</summary>
    private static (double Save, double Load, int ListBuilds, int Chars) Measure(int scale)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-save-" + Environment.ProcessId + "-" + scale);
        var options = new EngineOptions { DataDirectory = dir, Seed = 1, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found"));
        try
        {
            using var host = new HeadlessHost(options);
            host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            GameSetup.Configure(host.Engine);
            host.LoadScene("DKOffice");
            StoryAside.On(GameObject.Find("GAMEMANAGER"));
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
            Play(host, m, scale);

            int total = 200;
            var save = new List<double>();
            string? text = null;
            for (int i = 0; i < 12; i++)
            {
                var sw = Stopwatch.StartNew();
                var task = m.SaveGameProccess(true, total, false);
                while (task.MoveNext())
                {
                }
                sw.Stop();
                if (i >= 2) save.Add(sw.Elapsed.TotalMilliseconds);
                text = m.LastSaveText;
                host.RunFrames(2);
            }
            if (!m.LastSaveStored) throw new InvalidOperationException("the save was not stored");

            var load = new List<double>();
            int builds = 0;
            for (int i = 0; i < 12; i++)
            {
                m.StopAllCoroutinesInvoke();
                m.ResetScenes();
                var display = m.GameControl!;
                int before = display.ItemListBuilds;
                var sw = Stopwatch.StartNew();
                var task = m.LoadGameScene();
                while (task.MoveNext())
                {
                }
                sw.Stop();
                builds = display.ItemListBuilds - before;
                if (i >= 2) load.Add(sw.Elapsed.TotalMilliseconds);
                host.RunFrames(30);
            }
            if (m.DkControl == null || m.DkControl.Follower.Count != 2) throw new InvalidOperationException("the load did not bring the followers back");
            int stored = m.DkControl.ItemsOnBag.Count + m.DkControl.MyItems.Sum(i => i.Value);
            if (stored < 40 * scale) throw new InvalidOperationException($"the load brought back {stored} of {40 * scale} items");
            return (Median(save), Median(load), builds, text!.Length);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Writes the save of the played office (the first bag) into the data folder <paramref name="dir"/>.</summary>
    public static void WriteSave(string dir)
    {
        var options = new EngineOptions { DataDirectory = dir, Seed = 1, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found"));
        using var host = new HeadlessHost(options);
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        GameSetup.Configure(host.Engine);
        host.LoadScene("DKOffice");
        StoryAside.On(GameObject.Find("GAMEMANAGER"));
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
        Play(host, m, 1);
        var task = m.SaveGameProccess(true, 200, false);
        while (task.MoveNext())
        {
        }
        if (!m.LastSaveStored) throw new InvalidOperationException("the save was not stored");
        host.Engine.Prefs.Save();
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static void Play(HeadlessHost host, GameManager m, int scale)
    {
        var c = m.DkControl!;
        var gun = c.GetComponent<WeaponBehavior>()!;
        for (int i = 0; i < 20 * scale; i++)
            c.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 1 + i, 0, 0, ItemCategory.Using, WeaponTipe.None, "DKOffice.Floor1_Lobby.ITEM" + i, "", false));
        for (int i = 0; i < 20 * scale; i++)
            c.MyItems.Add(new ItemInfo(ItemTipe.AntiInfection, "ANTIINFECTION1", 1, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", true));
        foreach (var t in new[] { WeaponTipe.BarettaM9, WeaponTipe.M16, WeaponTipe.ShotgunM87 })
        {
            WeaponItem? w = null;
            DKUtils.SetWeaponItem(t, ref w, 10);
            c.WeaponOnBag.Add(w!);
            gun.AllWeapon.Add(w!);
        }
        c.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 24));
        gun.myBullet.Add(new BulletItem("RIFLE.AMMO", WeaponCategory.LongRifle, 0, 60));
        for (int i = 0; i < 10 * scale; i++) c.FilesOnBag.Add(new DualLanguage("DOC_" + i, "DK01", "", 1, 0));
        for (int i = 0; i < 10 * scale; i++) m.GetItem.Add("DKOffice.Floor1_Lobby.ITEM" + i);
        var lobby = m.GameFloors[0].SceneFloor!;
        lobby.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!
            .OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        foreach (var list in m.PointPos)
            foreach (var p in list.PosPoint!) p.Loaded = 50;
        var points = m.PointPos.First(p => p.Floor == lobby).PosPoint!;
        for (int i = 0; i < 12; i++)
        {
            var point = points[i % points.Count];
            m.PlayerLoader!.LoadCharacterAssets(null, null, true, point.PosObject!.Position + new System.Numerics.Vector3(i * 0.3f, 0, 0), System.Numerics.Vector3.Zero, lobby,
                100f, 3f, 0, "OFFICE", null, 0.5f, 1, EnemyTask.Idle, null, true, point.PosObject.Name, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        }
        int upper = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        m.ChangeLocation(upper, true);
        host.RunFrames(10);
        var floor = m.GameFloors[upper].SceneFloor!;
        var safe = floor.Find("ALL_NAVSTACLE/SAFE_POINT")!;
        foreach (var id in new[] { "SRV01", "SRV02" })
        {
            var go = m.PlayerLoader!.LoadCharacterAssets(id, null, true, safe.Position, System.Numerics.Vector3.Zero, floor, 90f, 2.5f, -1, null, null, 1f, 1,
                EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
            host.RunFrames(60);
            var npc = go.GetComponent<NPCBehaviour>()!;
            c.SetFollower(1, npc, null);
            npc.FollowCommand(3, c, null, myCommand.None, null);
        }
        host.RunFrames(60);
    }
}
