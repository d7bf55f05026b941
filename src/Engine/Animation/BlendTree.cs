using System.Numerics;

namespace Engine;

public enum BlendTreeType
{
    /// <summary>One parameter; children by threshold, two neighbours blend linearly.</summary>
    Simple1D,

    /// <summary>Two parameters; children by position, gradient-band weights.</summary>
    SimpleDirectional2D,
    FreeformCartesian2D,
}

/// <summary>A state's motion mixed from several clips by one or two float parameters.</summary>
public sealed class BlendTree
{
    public BlendTreeType Type;
    public string Parameter = "";
    public string ParameterY = "";
    public List<BlendTreeChild> Children = new();

    internal int ParamX = -1;
    internal int ParamY = -1;

    /// <summary>Writes the weight of each child (summing to 1) for the parameter values.</summary>
    internal void Weights(float x, float y, float[] into)
    {
        int n = Children.Count;
        for (int i = 0; i < n; i++) into[i] = 0f;
        if (n == 0) return;
        if (n == 1)
        {
            into[0] = 1f;
            return;
        }
        if (Type == BlendTreeType.Simple1D)
        {
            // Children are sorted by threshold when the controller is prepared.
            if (x <= Children[0].Threshold)
            {
                into[0] = 1f;
                return;
            }
            if (x >= Children[n - 1].Threshold)
            {
                into[n - 1] = 1f;
                return;
            }
            for (int i = 0; i < n - 1; i++)
            {
                float a = Children[i].Threshold, b = Children[i + 1].Threshold;
                if (x >= a && x <= b)
                {
                    float t = b - a < 1e-6f ? 0f : (x - a) / (b - a);
                    into[i] = 1f - t;
                    into[i + 1] = t;
                    return;
                }
            }
            return;
        }
        var p = new Vector2(x, y);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = Children[i].Position;
            var ip = p - pi;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var ij = Children[j].Position - pi;
                float len = ij.LengthSquared();
                if (len < 1e-9f) continue;
                w = MathF.Min(w, MathX.Clamp01(1f - Vector2.Dot(ip, ij) / len));
            }
            into[i] = w;
            sum += w;
        }
        if (sum < 1e-6f)
        {
            // Outside every band (cannot happen with two or more distinct points); take the nearest.
            int best = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, Children[i].Position) < Vector2.DistanceSquared(p, Children[best].Position)) best = i;
            into[best] = 1f;
            return;
        }
        for (int i = 0; i < n; i++) into[i] /= sum;
    }
}

public sealed class BlendTreeChild
{
    public AnimationClip? Clip;

    /// <summary>1D trees: the parameter value where this child plays alone.</summary>
    public float Threshold;

    /// <summary>2D trees: the parameter point where this child plays alone.</summary>
    public Vector2 Position;

    /// <summary>Plays the clip faster or slower within the tree.</summary>
    public float Speed = 1f;
}
