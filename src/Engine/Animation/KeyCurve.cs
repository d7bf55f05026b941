using System.Numerics;

namespace Engine;

/// <summary>
/// A sampled curve of up to four components (a float, a position, or a rotation as a quaternion),
/// built once from authored keys. Times are seconds from the clip start, strictly increasing.
/// Rotation curves are kept on one hemisphere and normalised after interpolation.
/// </summary>
internal sealed class KeyCurve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly Vector4[] _tangents;
    private readonly CurveInterpolation _mode;
    private readonly bool _rotation;

    public KeyCurve(float[] times, Vector4[] values, CurveInterpolation mode, bool rotation, bool wrap)
    {
        _times = times;
        _values = values;
        _mode = mode;
        _rotation = rotation;
        if (rotation)
            for (int i = 1; i < values.Length; i++)
                if (Vector4.Dot(values[i - 1], values[i]) < 0) values[i] = -values[i];
        _tangents = new Vector4[values.Length];
        if (mode == CurveInterpolation.Smooth) BuildTangents(wrap);
    }

    public int KeyCount => _times.Length;
    public float FirstTime => _times[0];
    public float LastTime => _times[^1];
    public Vector4 First => _values[0];
    public Vector4 Last => _values[^1];

    private void BuildTangents(bool wrap)
    {
        int n = _times.Length;
        if (n < 2) return;
        // A looped cycle whose first and last keys hold the same value gets a wrapped tangent there,
        // so the motion does not stop at the seam.
        bool closed = wrap && n > 2 && Vector4.DistanceSquared(_values[0], _values[^1]) < 1e-8f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0 && i < n - 1)
                _tangents[i] = (_values[i + 1] - _values[i - 1]) / (_times[i + 1] - _times[i - 1]);
            else if (closed)
            {
                float span = (_times[1] - _times[0]) + (_times[n - 1] - _times[n - 2]);
                _tangents[i] = (_values[1] - _values[n - 2]) / span;
            }
            else
                _tangents[i] = Vector4.Zero; // ease into and out of the ends
        }
    }

    public Vector4 Sample(float t)
    {
        var times = _times;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return _values[0];
        if (t >= times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        float t0 = times[lo], t1 = times[hi];
        float dt = t1 - t0;
        float u = (t - t0) / dt;
        Vector4 v;
        switch (_mode)
        {
            case CurveInterpolation.Constant:
                return _values[lo];
            case CurveInterpolation.Smooth:
            {
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
                v = h00 * _values[lo] + h10 * dt * _tangents[lo] + h01 * _values[hi] + h11 * dt * _tangents[hi];
                break;
            }
            default:
                v = Vector4.Lerp(_values[lo], _values[hi], u);
                break;
        }
        if (_rotation)
        {
            float len = v.Length();
            v = len > 1e-9f ? v / len : _values[lo];
        }
        return v;
    }

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
