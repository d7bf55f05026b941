using System.Diagnostics;
using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;

namespace Bench;

/// <summary>The office played headless: a floor change (map page, fog, ambience, re-registration, props) and
/// the whole engine frame on the crowded offices once its spawn points are full, with the spawn scan running.</summary>
public static class WorldBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-world-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false, Seed = 1 });
        Dravik.GameSetup.Configure(host.Engine);
        host.LoadScene("DKOffice");
        StoryAside.On(GameObject.Find("GAMEMANAGER"));
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");

        // A stand-in player on the offices, between the two spawn points.
        m.ChangeLocation(1, false);
        var office = m.GameFloors[1].SceneFloor!;
        var go = new GameObject("DK01");
        go.Transform.SetParent(office.Find("ALL_PLAYER"), false);
        go.Transform.Position = office.Position + new Vector3(0.5f, 0, 1.5f);
        var body = go.AddComponent<Player_RagdollManager>();
        body.myID = "DK01";
        body.myRole = CharacterRole.MainPlayer;
        m.MainPlayer = body;
        m.DkControl = go.AddComponent<DKPlayerControl>();

        const int changes = 60;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < changes; i++) m.ChangeLocation(i % 3, false);
        sw.Stop();
        double change = sw.Elapsed.TotalMilliseconds / changes;
        m.ChangeLocation(1, false);
        host.RunFrames(1);

        host.RunSeconds(60f); // the offices' points fill up to their alive limits
        int zombies = m.CurrentPos.Sum(p => p.Players!.Count);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++) host.Step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();

        EngineBench.Print("world_floor_change", change, "ms");
        EngineBench.Print("world_office_zombies_spawned", zombies, "characters");
        EngineBench.Print("world_office_frame_full_spawns", sw.Elapsed.TotalMilliseconds / frames, "ms");
        EngineBench.Print("world_office_frame_alloc", (after - before) / (double)frames, "bytes");
    }
}
