namespace Engine;

/// <summary>Sizes that shape a baked navigation mesh, in metres.</summary>
public readonly record struct NavBakeSettings(float CellSize, float AgentRadius, float AgentHeight, float StepHeight)
{
    public static NavBakeSettings Default => new(0.2f, 0.3f, 1.8f, 0.4f);

    /// <summary>The same settings with every size clamped to a usable range.</summary>
    public NavBakeSettings Sanitized() => new(
        Math.Clamp(CellSize, 0.05f, 2f),
        Math.Clamp(AgentRadius, 0f, 10f),
        Math.Clamp(AgentHeight, 0.1f, 20f),
        Math.Clamp(StepHeight, 0f, 5f));
}
