/*
 * Times AnimationSystem.Animate by itself, called directly and not through the host's frames, and
 * counts the managed bytes it allocates. Run registers a scene whose builder fills the animators
 * list, loads it, and warms up with whole host frames. Then it loops over Animate, firing triggers
 * through that same list. IkDriver supplies the IK goals for the first ten characters. The two
 * averages are printed through EngineBench.Print.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Animation frame cost: 60 humanoids on Animator/HumanoidTest (a 2D locomotion blend tree and a
/// masked arm layer), 10 of them with hand, foot and look-at IK.</summary>
public static class AnimationBench
{
    private sealed class IkDriver : Behaviour
    {
        public Vector3 Target;

        /// <summary>
        /// The offsets are in the character's own axes; TransformDirection turns them to world axes
        /// and t moves them to where the character stands now. layerIndex is not read, so a call
        /// for any layer sets the same goals.
        /// </summary>
        protected override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            var t = Transform.Position;
            a.SetIKPosition(AvatarIKGoal.RightHand, t + Transform.TransformDirection(new Vector3(0.25f, 1.3f, 0.4f)));
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKPosition(AvatarIKGoal.LeftHand, t + Transform.TransformDirection(new Vector3(-0.1f, 1.25f, 0.45f)));
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            // The left hand is the only goal given a rotation as well as a position.
            a.SetIKRotation(AvatarIKGoal.LeftHand, Transform.Rotation);
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, t + Transform.TransformDirection(new Vector3(-0.1f, 0.1f, 0.05f)));
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            a.SetIKPosition(AvatarIKGoal.RightFoot, t + Transform.TransformDirection(new Vector3(0.1f, 0.1f, -0.05f)));
            a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
            a.SetLookAtPosition(Target);
            a.SetLookAtWeight(1f, 0.3f, 1f, 0f, 0.5f);
        }
    }

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-anim-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        var engine = host.Engine;
        var animators = new List<Animator>();
        engine.Scenes.Register("AnimationBench", _ =>
        {
            var male = engine.Resources.Load<GameObject>("Characters/Skeleton/Male_BIP")!;
            var female = engine.Resources.Load<GameObject>("Characters/Skeleton/Female_BIP")!;
            for (int i = 0; i < 60; i++)
            {
                var go = new GameObject("Character");
                // The division is on integers, which gives rows of ten: i = 37 stands at x = 14, z
                // = 6.
                go.Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
                var skeleton = EngineObject.Instantiate(i % 2 == 0 ? male : female, go.Transform);
                skeleton.Name = i % 2 == 0 ? "Male_BIP" : "Female_BIP";
                var a = go.AddComponent<Animator>();
                a.RootBone = "BIP";
                a.SetController("Animator/HumanoidTest");
                // Motion cycles through 0, 0.45 and 0.9, Turn through -0.4 to 0.4 in steps of 0.2.
                // With IsAim alternating, the mix repeats every 30 characters.
                a.SetFloat("Motion", i % 3 * 0.45f);
                a.SetFloat("Turn", i % 5 * 0.2f - 0.4f);
                a.SetBool("IsAim", i % 2 == 0);
                if (i < 10) go.AddComponent<IkDriver>().Target = new Vector3(5, 1.6f, 10);
                animators.Add(a);
            }
        });
        engine.Scenes.LoadScene("AnimationBench");
        host.RunFrames(300); // warm up
        const int frames = 1200;
        var system = engine.GetSystem<AnimationSystem>()!;
        // The stopwatch is made first: its own 40 B are not the frame's.
        var sw = new Stopwatch();
        // This counter covers the calling thread only, so bytes allocated on other threads would
        // not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++)
        {
            // Fires on frames 0, 60 and so on to 1140, 20 times in all. The SetTrigger calls lie
            // inside the measured span, so their cost is spread over the average too.
            if (f % 60 == 0)
                foreach (var a in animators) a.SetTrigger("isShot");
            system.Animate();
        }
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        EngineBench.Print("animation_frame_60_characters_2_layers_10_ik", sw.Elapsed.TotalMilliseconds / frames, "ms");
        // The cast keeps fractions: 600 bytes over 1,200 frames is 0.5, where integer division
        // would give 0.
        EngineBench.Print("animation_bytes_allocated_per_frame", (after - before) / (double)frames, "B");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
