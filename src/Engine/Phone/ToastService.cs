namespace Engine;

/// <summary>A short message drawn over the window for about two seconds of real time; a new toast
/// replaces the one showing.</summary>
public sealed class ToastService : IPhoneTick
{
    public const float DefaultSeconds = 2f;

    private readonly GameEngine _engine;

    public ToastService()
    {
        _engine = GameEngine.Current;
        PhoneSystem.Of(_engine).Add(this);
    }

    /// <summary>The toast now showing, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Seconds until the toast disappears.</summary>
    public float Remaining { get; private set; }

    public void Show(string text, float seconds = DefaultSeconds)
    {
        Text = text;
        Remaining = seconds;
        _engine.Log.Info($"Toast: {text.Replace("\n", " / ", StringComparison.Ordinal)}");
    }

    void IPhoneTick.Tick(float unscaledDelta)
    {
        if (Text is null) return;
        Remaining -= unscaledDelta;
        if (Remaining <= 0) Text = null;
    }
}
