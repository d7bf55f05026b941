using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>
/// What a replay has to reproduce, written down frame by frame: every active object of the loaded scenes
/// in hierarchy order with its world pose, a rigid body's velocity, an animator's state and the
/// engine's clocks. Two runs of one script agree when their digests agree.
/// </summary>
public static class WorldDigest
{
    /// <summary>One line per active object (and one for the clocks), in hierarchy order.</summary>
    public static List<string> Lines(GameEngine engine)
    {
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"frame {engine.Time.FrameCount} now {engine.Time.FrameNowPrecise:R} fixed {engine.Time.FixedNow:R}"),
        };
        foreach (var scene in engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Walk(root.Transform, scene.Name + ":", lines);
        return lines;
    }

    /// <summary>The lines' hash, short enough to keep one a frame.</summary>
    public static string Hash(List<string> lines) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', lines))))[..16];

    private static void Walk(Transform t, string parentPath, List<string> lines)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var path = parentPath + "/" + go.Name;
        var sb = new StringBuilder(path);
        Append(sb, " p", t.Position);
        var r = t.Rotation;
        Append(sb, " r", new Vector3(r.X, r.Y, r.Z));
        sb.Append(' ').Append(r.W.ToString("R", CultureInfo.InvariantCulture));
        var body = go.GetComponent<Rigidbody>();
        if (body != null) Append(sb, " v", body.Velocity);
        var animator = go.GetComponent<Animator>();
        if (animator != null && animator.IsActiveAndEnabled && animator.LayerCount > 0)
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            sb.Append(" a ").Append(state.Name)
                .Append(' ').Append(state.NormalizedTime.ToString("R", CultureInfo.InvariantCulture));
        }
        lines.Add(sb.ToString());
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path, lines);
    }

    private static void Append(StringBuilder sb, string tag, Vector3 v) =>
        sb.Append(tag).Append(' ').Append(v.X.ToString("R", CultureInfo.InvariantCulture))
            .Append(' ').Append(v.Y.ToString("R", CultureInfo.InvariantCulture))
            .Append(' ').Append(v.Z.ToString("R", CultureInfo.InvariantCulture));
}
