namespace Engine;

/// <summary>Something of the phone stand-ins that advances with real (unscaled) time.</summary>
internal interface IPhoneTick
{
    void Tick(float unscaledDelta);
}

/// <summary>
/// Drives the phone stand-ins (ads, reachability, toast, vibration) at the start of every frame, on the
/// game thread. Every callback of those services is delivered from here, never from inside the call
/// that caused it and never from another thread.
/// </summary>
public sealed class PhoneSystem : EngineSystem
{
    private readonly List<IPhoneTick> _services = new();
    private readonly Queue<Action> _callbacks = new();

    public override int Order => -100;

    internal void Add(IPhoneTick service) => _services.Add(service);

    /// <summary>Queues a callback for the start of the next frame.</summary>
    internal void Post(Action callback) => _callbacks.Enqueue(callback);

    public override void BeginFrame()
    {
        float dt = Engine.Time.RealDelta;
        // By index: a service may create another (which registers here) inside its tick; the new one
        // ticks from this frame on.
        for (int i = 0; i < _services.Count; i++) _services[i].Tick(dt);
        // Callbacks posted while these run wait for the next frame, so a handler that asks for more
        // work never sees its answer inside its own call.
        int count = _callbacks.Count;
        for (int i = 0; i < count; i++)
        {
            var callback = _callbacks.Dequeue();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
    }

    internal static PhoneSystem Of(GameEngine engine) => engine.System<PhoneSystem>();
}
