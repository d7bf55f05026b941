using System.Numerics;
using Engine;

namespace Dravik;

/// <summary>Samples the flight path of a thrown object (metres, seconds) under the physics gravity's
/// vertical component, read at each evaluation.</summary>
public static class ProjectileEquation
{
    public static Vector3 s_StartPosition;

    /// <summary>Start velocity, metres per second.</summary>
    public static Vector3 s_StartVelocity;

    /// <summary>Stores the start and returns the points at t = 0, tStep, ... while t &lt; tMax (t summed in
    /// single precision). Empty for tMax &lt;= 0, and for tStep &lt;= 0, where the path would never end.</summary>
    public static List<Vector3> GetTrajectory(Vector3 position, Vector3 velocity, float tMax, float tStep)
    {
        s_StartPosition = position;
        s_StartVelocity = velocity;
        var points = new List<Vector3>();
        if (tStep <= 0) return points;
        for (float t = 0; t < tMax; t += tStep) points.Add(new Vector3(GetX(t), GetY(t), GetZ(t)));
        return points;
    }

    public static float GetX(float t) => s_StartPosition.X + s_StartVelocity.X * t;

    public static float GetY(float t) => s_StartPosition.Y + s_StartVelocity.Y * t + 0.5f * Physics.Gravity.Y * t * t;

    public static float GetZ(float t) => s_StartPosition.Z + s_StartVelocity.Z * t;
}
