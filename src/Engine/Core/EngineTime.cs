namespace Engine;

/// <summary>
/// The engine's clocks, in seconds. Scaled time advances by the frame's real delta (capped at
/// <see cref="MaximumDelta"/>) times <see cref="Scale"/>; fixed steps of <see cref="FixedDelta"/> follow
/// scaled time. Unscaled time is real time since start, less the time the game was held under a full-screen ad
/// (<see cref="Held"/>); <see cref="RealtimeSinceStartup"/> counts every second.
/// </summary>
public sealed class EngineTime
{
    internal double NowPrecise;
    internal double UnscaledNowPrecise;
    internal double FixedNowPrecise;
    internal double RealNowPrecise;
    private float _scale = 1f;

    public float Now => (float)(InFixedStep ? FixedNowPrecise : NowPrecise);

    /// <summary>Scaled seconds of the frame clock at full precision (also inside a fixed step): the clock a
    /// task's <see cref="Wait.Seconds"/> counts, for code that keeps its own waits the same way.</summary>
    public double FrameNowPrecise => NowPrecise;
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;
    internal float FrameDelta;
    public float UnscaledNow => (float)UnscaledNowPrecise;
    public float UnscaledDelta { get; internal set; }
    public float FixedNow => (float)FixedNowPrecise;

    /// <summary>Length of one fixed step; the game's per-step figures assume 0.02 s.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Real frame deltas above this are cut, so a stall costs at most this much game time.</summary>
    public float MaximumDelta { get; set; } = 0.25f;

    /// <summary>0 freezes scaled time, fixed steps and scaled waits; UI, audio, video and real-time waits go on.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = MathF.Max(0f, value);
    }

    public int FrameCount { get; internal set; }

    /// <summary>A full-screen ad covers the game: frames run only input and the phone services, and none of the
    /// game's clocks (scaled, fixed, unscaled, frame count) advances.</summary>
    public bool Held { get; internal set; }

    /// <summary>Real seconds of the last frame, held or not: what the phone services count.</summary>
    public float RealDelta { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public float RealtimeSinceStartup => (float)RealNowPrecise;
}

/// <summary>The wall clock. Tests pin it; game logic never reads the system clock directly.</summary>
public sealed class WallClock
{
    private readonly EngineTime _time;
    private DateTime? _pinnedStart;
    private double _pinnedAt;

    internal WallClock(EngineTime time) => _time = time;

    /// <summary>Local date and time. When pinned, it starts at the pinned value and follows real engine time
    /// (also while the game is held under an ad: the day goes on).</summary>
    public DateTime Now => _pinnedStart is { } s ? s.AddSeconds(_time.RealNowPrecise - _pinnedAt) : SystemNow();

    public void Pin(DateTime start)
    {
        _pinnedStart = start;
        _pinnedAt = _time.RealNowPrecise;
    }

#pragma warning disable RS0030 // the one place the system clock is read
    private static DateTime SystemNow() => DateTime.Now;
#pragma warning restore RS0030
}
