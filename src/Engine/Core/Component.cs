using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour on an object. The engine calls the hooks a subclass overrides, and only
/// those (collected once per type):
/// <list type="bullet">
/// <item><c>Awake</c> once, when the object first becomes active in a loaded scene (synchronously
/// inside <c>Instantiate</c>, <c>AddComponent</c> or the scene load), even if the component is disabled.</item>
/// <item><c>OnEnable</c>/<c>OnDisable</c> whenever it becomes live or stops being live (enabled and active).</item>
/// <item><c>Start</c> once, before its first fixed step or frame, after every <c>Awake</c> of the same load.</item>
/// <item><c>FixedUpdate</c>, <c>Update</c>, <c>LateUpdate</c> while live, in the frame order of <see cref="GameEngine"/>.</item>
/// <item><c>OnDestroy</c> when destroyed, if it had awoken.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    [Authored] private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;
    internal readonly int[] HookSlots = { -1, -1, -1 };
    internal List<Routine>? Routines;
    internal HookInfo Hooks = null!;

    public GameObject GameObject => _gameObject!;
    public Transform Transform => _gameObject!.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Disabled components get no per-frame hooks; their tasks and timed calls go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !Destroyed) Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        Hooks = HookInfo.For(GetType());
    }

    protected GameEngine Engine => _gameObject!.Engine;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => GameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    // ---- Lifecycle hooks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called by the animator of this object after its pose is evaluated, per layer.</summary>
    protected virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>Physics: called after the fixed step on both the collider's object and its body's object.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Copies this component's authored state from <paramref name="source"/> while a template
    /// is instantiated. The default copies public fields and [Authored] fields, remapping references
    /// into the copied tree.</summary>
    protected virtual void CopyFrom(Component source, ObjectRemap remap) =>
        FieldCopier.CopyFields(source, this, remap);


    // Engine-side entry points: the hooks stay protected so every assembly overrides them the same way.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnAnimatorIK(int layer) => OnAnimatorIK(layer);
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void InvokeCollisionStay(Collision c) => OnCollisionStay(c);
    internal void InvokeCollisionExit(Collision c) => OnCollisionExit(c);
    internal void InvokeCopyFrom(Component source, ObjectRemap remap) => CopyFrom(source, remap);

    // ---- Resumable tasks ----

    /// <summary>Starts a task; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    /// <summary>A task made ahead, to be started once by <see cref="StartRoutine(Routine)"/> without garbage.</summary>
    public Routine PrepareRoutine(IEnumerator body) => Engine.Routines.Prepare(this, body);

    public Routine StartRoutine(Routine prepared) => Engine.Routines.Start(prepared);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- Timed calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="method"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string method, float delay) => Engine.TimedCalls.Add(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string method, float delay, float period) =>
        Engine.TimedCalls.Add(this, method, delay, MathF.Max(period, 0.0001f));

    public void CancelInvoke(string method) => Engine.TimedCalls.Cancel(this, method);
    public void CancelInvoke() => Engine.TimedCalls.Cancel(this, null);
    public bool IsInvoking(string method) => Engine.TimedCalls.IsPending(this, method);
    public bool IsInvoking() => Engine.TimedCalls.IsPending(this, null);
}

/// <summary>Base of the game's own components.</summary>
public abstract class Behaviour : Component;
