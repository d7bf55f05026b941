using System.Diagnostics;
using System.Numerics;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;

namespace Bench;

/// <summary>30 characters made and dressed by the game's character loader (player, survivors, recipe
/// zombies of the tables, a boss) in the ragdoll room: the engine's whole frame with their bodies, kinematic
/// ragdoll bones, animators and skinning, and the same with a third of them lying as ragdolls.</summary>
public static class CharacterBodiesBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-bodies-" + Environment.ProcessId);
        var options = new EngineOptions { DataDirectory = dir, EchoLog = false };
        using var host = new HeadlessHost(options);
        Dravik.GameSetup.Configure(host.Engine);
        host.LoadScene("RagdollCheck");
        GameObject.Find("Loader")!.GetComponent<KnockDownCheck>()!.Enabled = false;
        var loader = GameObject.Find("Loader")!.GetComponent<GameIntegrater>()!;
        var ids = loader.SupportCharacterList.Select(s => s.ID!).Concat(loader.CharacterList.Select(c => c.ID!)).ToList();
        var bodies = new List<Player_RagdollManager>();
        for (int i = 0; i < 30; i++)
        {
            var go = loader.LoadCharacterAssets(ids[i % ids.Count], null, false, new Vector3(i % 6 * 1.5f - 4f, 0, i / 6 * 1.5f - 3f), Vector3.Zero, null, 100f, 2.5f, -1,
                null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
            if (go != null) bodies.Add(go.GetComponent<Player_RagdollManager>()!);
        }
        host.RunFrames(120); // dressed and warmed up
        int ready = bodies.Count(b => b.IsReady);

        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) host.Step();
        double standing = sw.Elapsed.TotalMilliseconds / frames;

        foreach (var b in bodies.Where((_, i) => i % 3 == 0))
        {
            b.m_RagdollEventTime = 1000f;
            b.StartRagdoll((int[]?)null, null, new Vector3(0, 0.5f, 1f), false);
        }
        host.RunFrames(120);
        sw.Restart();
        for (int f = 0; f < frames; f++) host.Step();
        double lying = sw.Elapsed.TotalMilliseconds / frames;

        EngineBench.Print("characters_loaded_ready", ready, "of 30");
        EngineBench.Print("characters_game_frame_30_loaded", standing, "ms");
        EngineBench.Print("characters_game_frame_30_loaded_10_ragdolls", lying, "ms");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
