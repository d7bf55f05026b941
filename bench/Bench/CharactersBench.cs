/*
 * Builds one crowd and takes three timings from it in turn: whole host steps, the bone matrices,
 * and SkinInto on each renderer. One stopwatch serves all three, so each result is stored before
 * the next Restart. Allocation is counted over the host steps alone. The renderer list gathered
 * after the warm-up feeds the second and third timings and the vertex total, and printing waits
 * until the measuring is over.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>30 dressed characters (head, body, hair, shirt, trousers and shoes stitched onto a bare
/// skeleton, half of them zombies in torn clothes) walking on Animator/HumanoidTest: the engine's whole
/// frame (animation, bone matrices, blend shapes), the bone matrices alone, and the CPU skinning the
/// desktop renderer does when every pose changed.</summary>
public static class CharactersBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-chars-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        var engine = host.Engine;
        engine.Scenes.Register("CharactersBench", _ =>
        {
            for (int i = 0; i < 30; i++)
            {
                // Sex and kind run on a cycle of four: dressed male, dressed female, zombie male,
                // zombie female. The last two characters start a new cycle, so 14 of the 30 are
                // zombies.
                string g = i % 2 == 0 ? "Male" : "Female";
                bool zombie = i % 4 >= 2;
                var go = new GameObject("Character");
                go.Transform.Position = new Vector3(i % 6 * 1.5f, 0, i / 6 * 1.5f);
                var skeleton = EngineObject.Instantiate(engine.Resources.Load<GameObject>($"Characters/Skeleton/Bare/{g}_BIP")!, go.Transform);
                skeleton.Name = g + "_BIP";
                var head = new GameObject("Head");
                head.Transform.SetParent(go.Transform, false);
                var face = head.AddComponent<SkinnedMeshRenderer>();
                // The head number follows the same parity as g, so males get Head01 and females
                // Head02.
                face.SharedMesh = engine.Resources.Load<Mesh>($"Characters/Mesh/{g}_Head0{1 + i % 2}");
                // The weight climbs by 3 per character, from 0 to 87, so the remainder never wraps
                // at this crowd size.
                face.SetBlendShapeWeight(face.GetBlendShapeIndex("FaceFat"), i * 3 % 100);
                // Zombies get four parts and no shoes, the others five.
                var parts = zombie ? new[] { "Body/Body01", "Shirt/ShirtTorn01", "Pants/PantsTorn01", "Hair/Hair01" } : new[] { "Body/Body01", "Shirt/Shirt02", "Pants/Pants01", "Shoes/Shoes01", "Hair/Hair02" };
                foreach (var p in parts)
                {
                    // The instance only serves as the source for the stitch. It is destroyed
                    // afterwards so that it does not stay in the scene beside the dressed
                    // character.
                    var part = EngineObject.Instantiate(engine.Resources.Load<GameObject>($"Characters/Parts/{g}/CharacterParts/{p}")!);
                    SkeletonStitcher.Stitch(part.Transform, skeleton.Transform);
                    EngineObject.Destroy(part);
                }
                var a = go.AddComponent<Animator>();
                a.RootBone = "BIP";
                a.SetController("Animator/HumanoidTest");
                a.SetFloat("Motion", i % 3 * 0.45f);
                a.SetFloat("Turn", i % 5 * 0.2f - 0.4f);
            }
        });
        engine.Scenes.LoadScene("CharactersBench");
        host.RunFrames(120); // warm up
        var renderers = engine.Live<SkinnedMeshRenderer>().Items.ToList();
        int skinned = renderers.Count(r => r.IsSkinned);
        int vertices = renderers.Sum(r => r.SharedMesh!.Vertices.Length);
        // One pair of buffers, sized for the largest mesh, serves every renderer. Each SkinInto
        // call reuses them and the results are not read, so the timing holds no array allocation
        // from this loop.
        var positions = new Vector3[renderers.Max(r => r.SharedMesh!.Vertices.Length)];
        var normals = new Vector3[positions.Length];
        var system = engine.GetSystem<SkinningSystem>()!;

        const int frames = 600;
        // The stopwatch is made first: its own 40 B are not the frame's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++) host.Step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        double frame = sw.Elapsed.TotalMilliseconds / frames;

        // The bone matrices are worked out when a drawing host first reads them after the frame.
        sw.Restart();
        for (int f = 0; f < frames; f++)
        {
            // LateFrame has to precede the reads in each turn: it stands for a new frame, after
            // which the first read works the matrices out again. Length is read just to run the
            // getter.
            system.LateFrame();
            foreach (var r in renderers) _ = r.BoneMatrices.Length;
        }
        double bones = sw.Elapsed.TotalMilliseconds / frames;

        const int skinFrames = 120;
        sw.Restart();
        for (int f = 0; f < skinFrames; f++)
            foreach (var r in renderers)
                r.SkinInto(positions, normals);
        // This has its own divisor because the skinning loop runs 120 rounds, not 600.
        double skinning = sw.Elapsed.TotalMilliseconds / skinFrames;

        EngineBench.Print("characters_renderers_skinned", skinned, $"of {renderers.Count}");
        EngineBench.Print("characters_vertices_30_dressed", vertices, "vertices");
        EngineBench.Print("characters_engine_frame_30_dressed", frame, "ms");
        EngineBench.Print("characters_bone_matrices_per_frame", bones, "ms");
        EngineBench.Print("characters_cpu_skinning_per_frame", skinning, "ms");
        // Milliseconds times 1e6 are nanoseconds, and vertices is the sum over all renderers: 3 ms
        // over 150,000 vertices would print 20 ns.
        EngineBench.Print("characters_cpu_skinning_per_vertex", skinning * 1e6 / vertices, "ns");
        EngineBench.Print("characters_bytes_allocated_per_frame", (after - before) / (double)frames, "B");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
