using System.Numerics;

namespace Engine;

/// <summary>The contact of two colliders in one step: up to four points, normal from A towards B.</summary>
internal struct ContactRecord
{
    public Collider A;
    public Collider B;
    public GameObject? BodyA;
    public GameObject? BodyB;
    public int Count;
    public Vector3 P0, P1, P2, P3;
    public Vector3 Normal;
    public float Separation;

    public void Add(Vector3 point)
    {
        switch (Count)
        {
            case 0: P0 = point; break;
            case 1: P1 = point; break;
            case 2: P2 = point; break;
            case 3: P3 = point; break;
            default: return;
        }
        Count++;
    }

    public readonly Vector3 Point(int i) => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };

    /// <summary>Contact points seen from <paramref name="self"/> (normal pointing towards it).</summary>
    public readonly ContactPoint[] PointsFor(Collider self, Collider other, bool selfIsA)
    {
        var n = selfIsA ? -Normal : Normal;
        var result = new ContactPoint[Math.Max(Count, 1)];
        for (int i = 0; i < result.Length; i++) result[i] = new ContactPoint(Point(i), n, self, other, Separation);
        return result;
    }
}
