namespace Engine;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the
/// system, repeated <see cref="Cycles"/> times (0 and 1: once) every <see cref="Interval"/> seconds.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
