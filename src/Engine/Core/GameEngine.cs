using System.Globalization;

namespace Engine;

/// <summary>Options of one engine instance.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of persistent files (preferences, saves). Null: the XDG data folder of the game.
    /// It is made when missing; a path where no folder can be used stops the engine's construction
    /// with a <see cref="DataFolderException"/>.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Folders searched for resources, first match wins. Empty: the shipped content folder.</summary>
    public List<string> ContentRoots { get; } = new();

    public int Seed { get; set; } = 12345;
    public string ApplicationName { get; set; } = "dk-zombie-office";
    public string Version { get; set; } = "1.0.0";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool EchoLog { get; set; } = true;
}

/// <summary>
/// One engine: scenes, components, clocks, tasks and services. Static facades (<see cref="Time"/>,
/// <see cref="Resources"/>, <see cref="Prefs"/>, ...) act on <see cref="Current"/>, which is the last
/// engine created or entered on this thread, so parallel tests each own one.
///
/// One frame (<see cref="Tick"/>): input → pending starts → zero or more fixed steps (FixedUpdate, pending starts,
/// systems' fixed step = physics and triggers, tasks waiting a fixed step) → Update → tasks and timed
/// calls → systems' animation phase (animators, IK) → LateUpdate → deferred destroys and scene switch.
/// While a full-screen ad shows, a frame runs only input and the phone services (<see cref="EngineTime.Held"/>).
/// Drawing is the host's, after the frame.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? t_current;

    public static GameEngine Current =>
        t_current ?? throw new InvalidOperationException("No engine on this thread: create a GameEngine first");

    public static bool HasCurrent => t_current is not null;

    private readonly HookList[] _hooks =
    {
        new(HookInfo.FixedUpdateHook), new(HookInfo.UpdateHook), new(HookInfo.LateUpdateHook),
    };

    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<EngineSystem> _systems = new();

    // The phases walk this copy, so a system created inside a phase (a sound played from a trigger
    // callback creates the audio system) joins from the next phase instead of breaking the walk.
    private EngineSystem[] _systemPhase = Array.Empty<EngineSystem>();
    private readonly Dictionary<Type, object> _registries = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _inFrame;

    public GameEngine(EngineOptions? options = null)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Options = options ?? new EngineOptions();
        // First, so that an unusable data folder refuses the engine before it becomes the current one.
        Data = new DataFolder(Options.DataDirectory ?? DataFolder.DefaultPath(Options.ApplicationName));
        t_current = this;
        Log = new EngineLog { Echo = Options.EchoLog };
        foreach (var stale in Data.RemoveStaleTemporaries())
            Log.Info($"Removed '{stale}', left by a write that did not finish");
        Time = new EngineTime();
        Clock = new WallClock(Time);
        Random = new Rng(Options.Seed);
        CosmeticRandom = new Rng(Options.Seed ^ 0x5bd1e995);
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCallRunner(this);
        Destroyer = new Destroyer(this);
        Input = new InputState();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        RenderSettings = new RenderSettings();
        Prefs = new PreferenceStore(Data);
        App = new ApplicationInfo(this);
        Resources = new ResourceManager(this, Options.ContentRoots.Count > 0 ? Options.ContentRoots : ContentPaths.DefaultRoots());
        Scenes = new SceneManager(this);
        AnimationResources.Register(this);
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public EngineTime Time { get; }
    public WallClock Clock { get; }
    public Rng Random { get; }
    public Rng CosmeticRandom { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public RenderSettings RenderSettings { get; }
    public DataFolder Data { get; }
    public PreferenceStore Prefs { get; }
    public ApplicationInfo App { get; }
    public ResourceManager Resources { get; }
    public SceneManager Scenes { get; }
    internal RoutineRunner Routines { get; }
    internal TimedCallRunner TimedCalls { get; }
    internal Destroyer Destroyer { get; }

    public bool InFrame => _inFrame;

    /// <summary>Makes this engine the current one on this thread.</summary>
    public void MakeCurrent() => t_current = this;

    // ---- Systems and services ----

    /// <summary>Adds a system (physics, animation, audio, ...) that takes part in the frame.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemPhase = _systems.ToArray();
        system.Attached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of the type, created on first use.</summary>
    public T System<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>The systems in phase order (a copy: adding a system during a walk is safe).</summary>
    public IReadOnlyList<EngineSystem> Systems => _systemPhase;

    /// <summary>A per-engine service object (ad service, audio output, ...), created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            _services[typeof(T)] = s;
        }
        return (T)s;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public bool TryGetService<T>(out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>Live components of a type that register themselves (renderers, lights, cameras, ...).</summary>
    public LiveSet<T> Live<T>() where T : Component
    {
        if (!_registries.TryGetValue(typeof(T), out var r))
        {
            r = new LiveSet<T>();
            _registries[typeof(T)] = r;
        }
        return (LiveSet<T>)r;
    }

    // ---- Hooks ----

    internal void RegisterHooks(Component c)
    {
        for (int h = 0; h < HookInfo.HookCount; h++)
            if (c.Hooks.Has[h]) _hooks[h].Add(c);
    }

    internal void UnregisterHooks(Component c)
    {
        for (int h = 0; h < HookInfo.HookCount; h++)
            if (c.HookSlots[h] >= 0) _hooks[h].Remove(c);
    }

    internal int HookCount(int hook) => _hooks[hook].Count;

    internal void QueueStart(Component c) => _startQueue.Add(c);

    internal void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    /// <summary>Runs Start for every live component that has not started yet.</summary>
    internal void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Destroyed || c.Started) continue;
                if (!c.Live)
                {
                    continue; // queued again when it becomes live
                }
                c.Started = true;
                SafeCall(c, static x => x.InvokeStart());
            }
        }
        _startBatch.Clear();
    }

    // ---- The frame ----

    private static readonly Action<Component> s_fixedUpdate = static c => c.InvokeFixedUpdate();
    private static readonly Action<Component> s_update = static c => c.InvokeUpdate();
    private static readonly Action<Component> s_lateUpdate = static c => c.InvokeLateUpdate();

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        t_current = this;
        _inFrame = true;
        try
        {
            var time = Time;
            realDelta = MathF.Max(0f, realDelta);
            time.RealDelta = realDelta;
            time.RealNowPrecise += realDelta;
            if (HoldsGame())
            {
                HeldFrame(time);
                return;
            }
            if (time.Held) Release(time);
            time.UnscaledDelta = realDelta;
            time.UnscaledNowPrecise += realDelta;
            float delta = MathF.Min(realDelta, time.MaximumDelta) * time.Scale;
            time.FrameDelta = delta;
            time.NowPrecise += delta;
            time.FrameCount++;

            Input.BeginFrame();
            foreach (var s in _systemPhase) s.BeginFrame();
            FlushStarts();

            double fd = time.FixedDelta;
            while (time.FixedNowPrecise + fd <= time.NowPrecise + 1e-7)
            {
                time.FixedNowPrecise += fd;
                time.InFixedStep = true;
                _hooks[HookInfo.FixedUpdateHook].Run(s_fixedUpdate, Log);
                // What FixedUpdate created starts before the physics step can report it.
                FlushStarts();
                foreach (var s in _systemPhase) s.FixedStep();
                Routines.RunFixedPhase();
                time.InFixedStep = false;
                FlushStarts();
            }

            FlushStarts();
            _hooks[HookInfo.UpdateHook].Run(s_update, Log);
            Routines.RunFramePhase();
            TimedCalls.Run();
            foreach (var s in _systemPhase) s.Animate();
            FlushStarts();
            _hooks[HookInfo.LateUpdateHook].Run(s_lateUpdate, Log);
            foreach (var s in _systemPhase) s.LateFrame();
            Destroyer.Flush();
            Scenes.ApplyPendingLoad();
            Prefs.FlushIfDirty();
            // Played on, damaged content would leave a half-made scene: the run ends with this frame.
            if (Log.ContentFault is not null && !App.QuitRequested) App.Quit();
        }
        finally
        {
            Time.InFixedStep = false;
            _inFrame = false;
        }
    }

    // A full-screen ad covers the app the way a phone's own ad does: the app under it is paused and runs none
    // of its code. Only the phone services go on (on real time), so the ad counts down, closes and calls back;
    // the window keeps drawing the last picture with the ad over it.
    private bool HoldsGame() =>
        _services.TryGetValue(typeof(AdService), out var ads) && ((AdService)ads).Overlay is not null;

    private void HeldFrame(EngineTime time)
    {
        time.Held = true;
        // Nothing of the game's clocks moves, so no wait or timer finds the ad's seconds spent when it closes.
        time.UnscaledDelta = 0f;
        time.FrameDelta = 0f;
        Input.BeginFrame();
        GetSystem<PhoneSystem>()?.BeginFrame();
        // After the callbacks: a sound one of them started (making the audio system, maybe) waits too.
        if (GetSystem<AudioSystem>() is { } audio) audio.Held = true;
        Prefs.FlushIfDirty();
    }

    private void Release(EngineTime time)
    {
        time.Held = false;
        if (GetSystem<AudioSystem>() is { } audio) audio.Held = false;
    }

    /// <summary>Calls OnApplicationQuit on every live component (once).</summary>
    public void NotifyQuit()
    {
        if (App.QuitNotified) return;
        App.QuitNotified = true;
        foreach (var c in Scenes.AllComponents(includeInactive: false))
            SafeCall(c, static x => x.InvokeOnApplicationQuit());
        Prefs.Save();
    }

    public void Dispose()
    {
        try
        {
            Prefs.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
        _systemPhase = Array.Empty<EngineSystem>();
        if (ReferenceEquals(t_current, this)) t_current = null;
    }
}

/// <summary>A service that takes part in every frame, such as physics or animation.</summary>
public abstract class EngineSystem : IDisposable
{
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    public virtual void Attached() { }
    public virtual void BeginFrame() { }

    /// <summary>After every FixedUpdate of one fixed step.</summary>
    public virtual void FixedStep() { }

    /// <summary>After Update and the tasks, before LateUpdate.</summary>
    public virtual void Animate() { }

    /// <summary>After LateUpdate, before destroys.</summary>
    public virtual void LateFrame() { }

    /// <summary>Before the objects of an unloading scene are destroyed.</summary>
    public virtual void SceneUnloading(Scene scene) { }

    /// <summary>After a scene's objects have been created and awoken.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    public virtual void Dispose() { }
}

/// <summary>Components of one type that are live, kept by the components themselves in OnEnable/OnDisable.</summary>
public sealed class LiveSet<T> where T : Component
{
    private readonly List<T> _items;

    public LiveSet()
    {
        _items = new List<T>();
        Items = new LiveItems<T>(_items);
    }

    /// <summary>The live components in the order they were enabled; <c>foreach</c> over it allocates nothing.</summary>
    public LiveItems<T> Items { get; }

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}

/// <summary>A read-only view of a <see cref="LiveSet{T}"/> whose <c>foreach</c> uses the list's own struct
/// enumerator: walking an <see cref="IReadOnlyList{T}"/> would box one every time.</summary>
public sealed class LiveItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal LiveItems(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
