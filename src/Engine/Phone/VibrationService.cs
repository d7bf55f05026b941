using System.Globalization;

namespace Engine;

/// <summary>The vibration stand-in: it logs each request and keeps it as state for a screen cue.</summary>
public sealed class VibrationService : IPhoneTick
{
    private readonly GameEngine _engine;

    public VibrationService()
    {
        _engine = GameEngine.Current;
        PhoneSystem.Of(_engine).Add(this);
    }

    public bool IsVibrating => Remaining > 0;

    /// <summary>Seconds of real time the current vibration still lasts.</summary>
    public float Remaining { get; private set; }

    /// <summary>Vibrations asked for since start.</summary>
    public int Count { get; private set; }

    public void Vibrate(float seconds = 0.4f)
    {
        Count++;
        Remaining = seconds;
        _engine.Log.Info($"Vibrate {seconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
    }

    public void Cancel()
    {
        if (Remaining > 0) _engine.Log.Info("Vibration cancelled");
        Remaining = 0;
    }

    void IPhoneTick.Tick(float unscaledDelta)
    {
        if (Remaining > 0) Remaining = MathF.Max(0, Remaining - unscaledDelta);
    }
}
