/*
 * Collects the bone tracks and events of one animation clip and turns them into YAML text. The
 * Rot, Pos and Event methods return the builder, so calls can be chained, and ToYaml then reads
 * the lists without changing them. Phases become seconds only in ToYaml, so a clip's length can
 * change without touching its keys. Name is left out of the YAML, so a caller that needs it reads
 * the property.
 */
using System.Numerics;
using System.Text;

namespace AnimGen;

/// <summary>
/// One clip under construction: per bone either explicit keys (phase 0..1 → Euler degrees or metres) or
/// a function of the phase sampled evenly; written as the engine's clip YAML with times in seconds.
/// The root bone is "BIP" (it matches "Male_BIP" and "Female_BIP"); its curves carry the root motion.
/// </summary>
internal sealed class ClipBuilder
{
    private readonly List<(string Bone, string Kind, List<(float U, Vector3 V)> Keys, bool Linear)> _tracks = new();
    private readonly List<(float U, string Function, string? Text)> _events = new();

    public ClipBuilder(string name, float length, bool loop, int samples = 16)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Samples = samples;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public int Samples { get; }

    public const string Root = "BIP";

    /// <summary>Rotation keys at phases 0..1, Euler degrees.</summary>
    public ClipBuilder Rot(string bone, params (float U, Vector3 Euler)[] keys) => Track(bone, "rotation", keys.ToList(), false);

    public ClipBuilder Rot(string bone, Func<float, Vector3> euler) => Track(bone, "rotation", Sample(euler), false);

    public ClipBuilder Pos(string bone, params (float U, Vector3 Position)[] keys) => Track(bone, "position", keys.ToList(), false);

    /// <summary>A sampled position track with straight lines between samples (root travel).</summary>
    public ClipBuilder PosLinear(string bone, Func<float, Vector3> position) => Track(bone, "position", Sample(position), true);

    public ClipBuilder RotLinear(string bone, Func<float, Vector3> euler) => Track(bone, "rotation", Sample(euler), true);

    public ClipBuilder Event(float u, string function, string? text = null)
    {
        _events.Add((u, function, text));
        return this;
    }

    /// <summary>
    /// Takes Samples + 1 keys so that both ends of the clip get one: 16 samples give phases 0,
    /// 0.0625 and so on up to 1.
    /// </summary>
    private List<(float, Vector3)> Sample(Func<float, Vector3> f)
    {
        var keys = new List<(float, Vector3)>();
        for (int i = 0; i <= Samples; i++)
        {
            float u = i / (float)Samples;
            keys.Add((u, f(u)));
        }
        return keys;
    }

    /// <summary>
    /// Keeps one track per bone and kind: a second call for the same pair replaces the first and
    /// goes to the end of the list.
    /// </summary>
    private ClipBuilder Track(string bone, string kind, List<(float, Vector3)> keys, bool linear)
    {
        _tracks.RemoveAll(t => t.Bone == bone && t.Kind == kind);
        _tracks.Add((bone, kind, keys, linear));
        return this;
    }

    public string ToYaml()
    {
        var sb = new StringBuilder();
        sb.Append("# Written by tools/AnimGen.\n");
        sb.Append("length: ").Append(Num.F(Length)).Append('\n');
        sb.Append("loop: ").Append(Loop ? "true" : "false").Append('\n');
        sb.Append("interpolation: Smooth\n");
        sb.Append("bones:\n");
        foreach (var bone in _tracks.Select(t => t.Bone).Distinct())
        {
            sb.Append("  - bone: ").Append(bone).Append('\n');
            // Linear is written for the bone, not the track, so one linear track also makes the
            // bone's other track linear.
            if (_tracks.Any(t => t.Bone == bone && t.Linear)) sb.Append("    interpolation: Linear\n");
            foreach (var t in _tracks.Where(t => t.Bone == bone))
            {
                sb.Append("    ").Append(t.Kind).Append(": [");
                // Phase times Length gives seconds: phase 0.3 of a 2 s clip is written as 0.6.
                sb.Append(string.Join(", ", t.Keys.Select(k => $"[{Num.F(k.U * Length)}, {Num.F(k.V.X)}, {Num.F(k.V.Y)}, {Num.F(k.V.Z)}]")));
                sb.Append("]\n");
            }
        }
        if (_events.Count > 0)
        {
            sb.Append("events:\n");
            // OrderBy is stable, so events at the same phase stay in the order they were added.
            foreach (var e in _events.OrderBy(e => e.U))
            {
                sb.Append("  - { time: ").Append(Num.F(e.U * Length)).Append(", function: ").Append(e.Function);
                if (e.Text is not null) sb.Append(", string: \"").Append(e.Text).Append('"');
                sb.Append(" }\n");
            }
        }
        return sb.ToString();
    }
}
