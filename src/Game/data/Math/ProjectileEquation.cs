namespace Dravik;

/// <summary>Samples the flight path of a thrown object (metres, seconds) under the physics gravity's
/// vertical component, read at each evaluation.</summary>
public static class ProjectileEquation
{
    public static Vector3 s_StartPosition;

    /// <summary>Start velocity, metres per second.</summary>
    public static Vector3 s_StartVelocity;

    /// <summary>Most points a path has. The aim line takes 100; the cap ends a path whose tMax is
    /// huge or infinite before it fills memory.</summary>
    public const int MaxPoints = 10_000;

    /// <summary>Stores the start and returns the points at t = 0, tStep, ... while t &lt; tMax (t summed in
    /// single precision), at most <see cref="MaxPoints"/>. Empty for tMax &lt;= 0 and for a tStep that is
    /// not above 0. The path also ends where adding tStep no longer makes t grow (a step too small for
    /// the sum), which would otherwise repeat the last point for ever.</summary>
    public static List<Vector3> GetTrajectory(Vector3 position, Vector3 velocity, float tMax, float tStep)
    {
        s_StartPosition = position;
        s_StartVelocity = velocity;
        var points = new List<Vector3>();
        if (!(tStep > 0)) return points;
        for (float t = 0; t < tMax && points.Count < MaxPoints;)
        {
            points.Add(new Vector3(GetX(t), GetY(t), GetZ(t)));
            float next = t + tStep;
            if (!(next > t)) break;
            t = next;
        }
        return points;
    }

    public static float GetX(float t) => s_StartPosition.X + s_StartVelocity.X * t;

    public static float GetY(float t) => s_StartPosition.Y + s_StartVelocity.Y * t + 0.5f * Physics.Gravity.Y * t * t;

    public static float GetZ(float t) => s_StartPosition.Z + s_StartVelocity.Z * t;
}
