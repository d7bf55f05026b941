using System.Runtime.InteropServices;

namespace Dravik.App;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game through the quit step the window's close button runs
/// (the components' quit calls, the preferences written, the window closed), then exit 0. The first signal
/// asks for that end; a second one, while the game is still busy, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        };
    }

    /// <summary>The signal that asked to quit ("SIGINT", "SIGTERM"), or null.</summary>
    public string? Received => _received;

    /// <summary>Called on the signal's thread when the first signal comes.</summary>
    public Action? Asked { get; set; }

    private void Handle(PosixSignalContext context)
    {
        if (_received is not null) return; // the default: the process ends now
        context.Cancel = true;
        _received = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        Asked?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
