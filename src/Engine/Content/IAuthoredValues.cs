namespace Engine;

/// <summary>
/// A component whose authored fields can hold values it cannot work with (a collider
/// bigger than any level). The content loader asks once the component's fields are read, and again after
/// a template's overrides, and reports the answer as damaged content naming the file and line: left to
/// the physics engine, such a value throws in the middle of a step.
/// </summary>
internal interface IAuthoredValues
{
    /// <summary>What is wrong with the authored values, in a few words, or null when they are sound.</summary>
    string? AuthoredProblem();
}

/// <summary>Bounds of authored sizes and places.</summary>
internal static class AuthoredLimits
{
    /// <summary>Largest position, scale or collider size an authored value may have, in local units
    /// (metres for a level): a hundred kilometres is far beyond any level, and small enough that sizes
    /// multiplied down a few levels of a tree stay finite for physics and the navigation grid.</summary>
    public const float MaxExtent = 100_000f;

    /// <summary>The first component of <paramref name="v"/> past <see cref="MaxExtent"/> as a problem, or null.</summary>
    public static string? Extent(string what, System.Numerics.Vector3 v)
    {
        for (int i = 0; i < 3; i++)
            if (Extent(what, v[i]) is { } problem) return problem;
        return null;
    }

    public static string? Extent(string what, float v) =>
        MathF.Abs(v) <= MaxExtent ? null : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} {v:R} is beyond {MaxExtent:0}, the largest extent content may have");
}
