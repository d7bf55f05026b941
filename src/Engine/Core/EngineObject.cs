namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and tests
/// false, so a reference kept in a record reads as missing once its object is gone.
/// <c>?.</c> and <c>??</c> bypass the overloads: test engine objects explicitly.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique, positive, never reused within one process.</summary>
    public int InstanceId { get; }

    internal bool Destroyed;

    /// <summary>True once the object has been destroyed at the end of a frame (or at once).</summary>
    public bool IsDestroyed => Destroyed;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.Destroyed;
        bool bMissing = b is null || b.Destroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.Destroyed;

    public override bool Equals(object? obj)
    {
        if (obj is null) return Destroyed;
        return ReferenceEquals(this, obj);
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- Static helpers that act on the current engine ----

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj) return;
        GameEngine.Current.Destroyer.Schedule(obj!, delay);
    }

    /// <summary>Destroys now. Authoring tools only: game code defers.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj) return;
        GameEngine.Current.Destroyer.DestroyNow(obj!);
    }

    /// <summary>Keeps a root object (or the root of the given object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        GameEngine.Current.Scenes.MakePersistent(go.Transform.Root.GameObject);
    }

    public static GameObject Instantiate(GameObject original) =>
        Cloner.Instantiate(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, position, rotation, false);

    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Cloner.Instantiate(original.GameObject, null, null, null, false);
        return (T)copy.GetComponentAt(original.GameObject.IndexOfComponent(original));
    }

    /// <summary>The first live component of the type among active objects of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        GameEngine.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        GameEngine.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
