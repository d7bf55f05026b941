using System.Numerics;

namespace Engine;

/// <summary>A polyline drawn as a camera-facing ribbon through <see cref="Positions"/>, in world space
/// or in its object's space. Width and colour run from the start values at the first point to the
/// end values at the last.</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Positions = new();

    /// <summary>Points are world positions; when false they are local to this object.</summary>
    public bool UseWorldSpace = true;

    /// <summary>Metres.</summary>
    public float StartWidth = 0.1f;

    /// <summary>Metres.</summary>
    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count) Positions.RemoveRange(value, Positions.Count - value);
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;
    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Positions.Clear();
        foreach (var p in positions) Positions.Add(p);
    }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        set => StartColor = EndColor = value;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    /// <summary>Width and colour at a fraction (0 first point .. 1 last point) of the point sequence.</summary>
    public (float Width, Color Color) At(float t) =>
        (MathX.Lerp(StartWidth, EndWidth, t), Color.Lerp(StartColor, EndColor, t));

    protected override void OnEnable() => Engine.Live<LineRenderer>().Add(this);
    protected override void OnDisable() => Engine.Live<LineRenderer>().Remove(this);
}
