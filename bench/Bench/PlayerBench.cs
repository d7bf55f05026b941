/*
 * Times a player step on the office scene and prints its average milliseconds and allocated bytes.
 * Run starts a headless host, waits for the player, sets held input on the sticks and the rotator,
 * then calls the controls' non-public methods directly through delegates, in one fixed order. The
 * host is not advanced while measuring, so the figures cover only those calls.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Dravik.Controller;
using Dravik.Manager;
using Engine;

namespace Bench;

/// <summary>The player's controls on the office with the display live: the controller's physics-step pass,
/// its inverse-kinematics pass, both sticks' frame upkeep, the camera's follow and the swipe rotator,
/// while the player walks with the aim stick held.</summary>
public static class PlayerBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-player-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(host.Engine);
        host.LoadScene("DKOffice");
        StoryAside.On(GameObject.Find("GAMEMANAGER"));
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        host.RunUntil(() => manager.GameIsReady && manager.DkControl != null, 10f, "the player is in play");
        var player = manager.DkControl!;
        var display = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        var left = display.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        var right = display.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
        var rotator = display.Find("Rotator")!.GameObject.GetComponent<CameraRotator>()!;
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        left.InputDirection = new Vector3(0.3f, 0, 0.6f);
        right.isButtonDown = true;
        rotator.isRotCamera = true;
        rotator.diffX = 1f;
        rotator.TouchXEnd = -1e9f;

        var calls = new List<Action>
        {
            Hook(player, "FixedUpdate"), Hook(cam, "FixedUpdate"), Hook(rotator, "FixedUpdate"),
            Hook(left, "Update"), Hook(right, "Update"),
        };
        var ik = typeof(DKPlayerControl).GetMethod("OnAnimatorIK", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // A bound delegate keeps reflection out of the loop: invoking the MethodInfo would box the
        // argument and count in the allocation figure.
        var ikCall = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), player, ik);
        calls.Add(() => ikCall(0));

        void Step()
        {
            foreach (var c in calls) c();
        }
        // These rounds are not measured, so first-call compilation and buffers that grow once stay
        // out of the figures.
        for (int i = 0; i < 500; i++) Step();
        const int steps = 5000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        EngineBench.Print("player_step_with_display", sw.Elapsed.TotalMilliseconds / steps, "ms");
        // The cast keeps the fraction: 12000 bytes over 5000 steps prints 2.4, not 2.
        EngineBench.Print("player_step_allocation", (double)bytes / steps, "B");
        try
        {
            // The host is still open here, as its using ends with the method; if a file cannot be
            // deleted, the folder is left behind.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static Action Hook(Component c, string method)
    {
        // Finds only non-public instance methods; for a missing or public one GetMethod gives null
        // and CreateDelegate throws.
        var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
    }
}
