using System.Numerics;

namespace Engine;

/// <summary>
/// The animated local pose of one bone. <see cref="Bone"/> is a bone name matched exactly or as the end
/// of a bone's name after a space or an underscore ("R Thigh" animates "Male_BIP R Thigh", "BIP" the
/// root "Female_BIP"), so one clip plays on every skeleton that follows the naming rule; a name with "/"
/// is a path of children from the animator's object (floor animators moving doors and props).
/// Keys are lists: rotation <c>[time, x, y, z]</c> in Euler degrees (or <c>[time, x, y, z, w]</c> as a
/// quaternion), position <c>[time, x, y, z]</c> in metres of the parent's space.
/// </summary>
public sealed class BoneCurve
{
    public string Bone = "";
    public List<float[]> Rotation = new();
    public List<float[]> Position = new();

    /// <summary>Overrides the clip's interpolation for this bone.</summary>
    public CurveInterpolation? Interpolation;

    internal KeyCurve? RotationCurve;
    internal KeyCurve? PositionCurve;

    internal void Prepare(AnimationClip clip, string where)
    {
        var mode = Interpolation ?? clip.Interpolation;
        if (string.IsNullOrWhiteSpace(Bone)) throw new ContentException($"{where}: a bone curve needs a bone name");
        if (Rotation.Count > 0)
            RotationCurve = Build(Rotation, where + ".rotation", mode, clip.Loop, KeyKind.Rotation);
        if (Position.Count > 0)
            PositionCurve = Build(Position, where + ".position", mode, clip.Loop, KeyKind.Position);
        if (RotationCurve is null && PositionCurve is null) throw new ContentException($"{where}: bone '{Bone}' has no keys");
    }

    internal enum KeyKind
    {
        Rotation,
        Position,
        Scalar,
    }

    internal static KeyCurve Build(List<float[]> keys, string where, CurveInterpolation mode, bool wrap, KeyKind kind)
    {
        var times = new float[keys.Count];
        var values = new Vector4[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            times[i] = k.Length > 0 ? k[0] : 0f;
            if (i > 0 && times[i] <= times[i - 1])
                throw new ContentException($"{where}[{i}]: key times must increase ({times[i]} after {times[i - 1]})");
            if (kind == KeyKind.Rotation)
            {
                values[i] = k.Length switch
                {
                    4 => ToVector4(MathX.Euler(k[1], k[2], k[3])),
                    5 => ToVector4(Quaternion.Normalize(new Quaternion(k[1], k[2], k[3], k[4]))),
                    _ => throw new ContentException($"{where}[{i}]: a rotation key is [time, x, y, z] (degrees) or [time, x, y, z, w]"),
                };
            }
            else if (kind == KeyKind.Position && k.Length == 4)
                values[i] = new Vector4(k[1], k[2], k[3], 0f);
            else if (kind == KeyKind.Scalar && k.Length == 2)
                values[i] = new Vector4(k[1], 0f, 0f, 0f);
            else
                throw new ContentException($"{where}[{i}]: a key is {(kind == KeyKind.Position ? "[time, x, y, z]" : "[time, value]")}");
        }
        return new KeyCurve(times, values, mode, kind == KeyKind.Rotation, wrap);
    }

    private static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
