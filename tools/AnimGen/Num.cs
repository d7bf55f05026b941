/*
 * Turns floats and vectors into YAML text with at most three decimals and a period, whatever the
 * machine's culture.
 */
using System.Globalization;
using System.Numerics;

namespace AnimGen;

internal static class Num
{
    public static string F(float v)
    {
        var r = MathF.Round(v, 3);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}
