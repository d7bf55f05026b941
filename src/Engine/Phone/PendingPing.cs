namespace Engine;

/// <summary>A ping under way. <see cref="Time"/> is the reply time in milliseconds once
/// <see cref="IsDone"/>, or -1 when the address did not answer.</summary>
public sealed class PendingPing
{
    // The real ping and its reply, held by types of the base library: every frame polls a ping, and naming the
    // network library's types here would load it in the simulated modes too (see RealNetwork).
    private IDisposable? _sender;
    private Task? _task;

    internal PendingPing(string address) => Address = address;

    public string Address { get; }
    public bool IsDone { get; private set; }
    public int Time { get; private set; } = -1;

    internal float SimulatedRemaining = float.PositiveInfinity;
    internal bool Abandoned;

    /// <summary>Stops watching the ping; it will never be done.</summary>
    public void Abandon()
    {
        Abandoned = true;
        Dispose();
    }

    internal void Start(IDisposable sender, Task task)
    {
        _sender = sender;
        _task = task;
    }

    internal void Finish(int time)
    {
        Time = time;
        IsDone = true;
        Dispose();
    }

    // Called at the start of a frame: the reply is read on the game thread.
    internal void Poll(float unscaledDelta, int simulatedTime)
    {
        if (IsDone || Abandoned) return;
        if (_task is not null)
        {
            if (!_task.IsCompleted) return;
            Finish(RealNetwork.ReplyTime(_task));
            return;
        }
        SimulatedRemaining -= unscaledDelta;
        if (SimulatedRemaining <= 0) Finish(simulatedTime);
    }

    private void Dispose()
    {
        if (_task is { IsCompleted: true }) _sender?.Dispose();
        _sender = null;
    }
}
