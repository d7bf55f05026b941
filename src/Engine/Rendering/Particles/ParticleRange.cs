namespace Engine;

/// <summary>A particle start value: a constant, or a random pick between <see cref="Min"/> and
/// <see cref="Max"/> (both included). Content writes a number, a list of two numbers, or
/// {Min, Max}.</summary>
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public readonly bool IsConstant => Min == Max;

    public readonly float Pick(Rng random) => IsConstant ? Min : random.Range(Min, Max);

    public override readonly string ToString() =>
        IsConstant ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture)
                   : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Min}..{Max}");
}
