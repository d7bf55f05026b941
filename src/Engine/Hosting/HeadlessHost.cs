namespace Engine;

/// <summary>
/// Runs an engine without a window on a manual clock: each frame advances exactly
/// <see cref="FrameDelta"/> seconds. Tests drive real scenes with it; <see cref="RunUntil"/> fails with
/// the condition's description when time runs out.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null)
    {
        Engine = new GameEngine(options);
    }

    public HeadlessHost(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    /// <summary>Seconds per frame; 1/60 unless changed.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Input played back by frame number.</summary>
    public InputScript? Script { get; set; }

    public InputState Input => Engine.Input;

    /// <summary>Called after every frame (drawing hosts render here).</summary>
    public Action? AfterFrame { get; set; }

    public void LoadScene(string name)
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadScene(name);
    }

    public void Step()
    {
        Engine.MakeCurrent();
        Script?.ApplyFrame(Engine.Time.FrameCount + 1, Engine.Input);
        Engine.Tick(FrameDelta);
        AfterFrame?.Invoke();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.App.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed (an ad's too).</summary>
    public void RunSeconds(float seconds)
    {
        double end = Engine.Time.RealNowPrecise + seconds - 1e-6;
        while (Engine.Time.RealNowPrecise < end && !Engine.App.QuitRequested) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; throws naming <paramref name="description"/>
    /// when it still does not after <paramref name="timeoutSeconds"/> of real engine time.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string description)
    {
        double end = Engine.Time.RealNowPrecise + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Time.RealNowPrecise >= end)
                throw new TimeoutException($"Timed out after {timeoutSeconds:0.##} s waiting until {description}");
            Step();
        }
    }

    public void Dispose() => Engine.Dispose();
}
