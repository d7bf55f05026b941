namespace Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, components and one transform.
/// An object is active in the hierarchy when it and all its ancestors are active and its root
/// belongs to a loaded scene; template trees never are.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal readonly List<Component> Components = new(4);
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool EverActivated;
    internal bool Dying;
    internal Scene? OwnerScene; // set on roots only
    internal readonly GameEngine Engine;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(GameEngine.Current, name, attach: true)
    {
    }

    internal GameObject(GameEngine engine, string name, bool attach)
    {
        Engine = engine;
        _name = name;
        Transform = new Transform();
        Transform.Bind(this);
        Components.Add(Transform);
        if (attach) engine.Scenes.ActiveScene.AddRoot(this);
    }

    public override string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>0..31; names are in <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The physics keeps the contacts of a resting pair from step to step: a pair whose layers
            // no longer collide would go on holding the body up.
            foreach (var c in Components)
                if (c is Collider { System: { } physics } collider) physics.RulesChanged(collider);
        }
    }

    private int _layer;

    public Transform Transform { get; private set; }

    /// <summary>Swaps the plain transform for a subtype (rect transforms) before the object has
    /// children or has been activated.</summary>
    public T ReplaceTransform<T>(T transform) where T : Transform
    {
        if (EverActivated || Transform.ChildCount > 0 || Transform.Parent is not null)
            throw new InvalidOperationException($"{Name}: the transform can only be replaced on a new, detached object");
        var old = Transform;
        transform.Bind(this);
        Components[Components.IndexOf(old)] = transform;
        Transform = transform;
        old.Destroyed = true;
        return transform;
    }
    public bool ActiveSelf => ActiveSelfFlag;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    /// <summary>The scene the object's root belongs to, or null for templates and detached trees.</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnerScene;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (Destroyed || ActiveSelfFlag == value) return;
        ActiveSelfFlag = value;
        Lifecycle.Refresh(this);
    }

    // ---- Components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        if (type.IsDefined(typeof(SingleOnObjectAttribute), true))
        {
            var existing = GetComponent(type);
            if (existing is not null) return existing;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Bind(this);
        Components.Add(c);
        if (c.Hooks.Trigger || c.Hooks.Collision) PhysicsReceivers++;
        if (c.Hooks.TriggerStay) TriggerStayReceivers++;
    }

    internal void DetachComponent(Component c)
    {
        if (!Components.Remove(c)) return;
        if (c.Hooks.Trigger || c.Hooks.Collision) PhysicsReceivers--;
        if (c.Hooks.TriggerStay) TriggerStayReceivers--;
    }

    /// <summary>Components here that override a trigger or collision callback (the physics service
    /// skips objects without any).</summary>
    internal int PhysicsReceivers;

    /// <summary>Components here that override OnTriggerStay: a crowd's overlaps stay for many steps, and
    /// the objects that only care about enter and exit are not visited for each.</summary>
    internal int TriggerStayReceivers;

    internal int IndexOfComponent(Component c) => Components.IndexOf(c);
    internal Component GetComponentAt(int i) => Components[i];
    public int ComponentCount => Components.Count;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    /// <summary>True when this object and all its ancestors are active (ignores whether the tree is in a
    /// loaded scene, so template trees can be searched the same way).</summary>
    internal bool ActiveChain()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveSelfFlag) return false;
        return true;
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveChain()) return null;
        return FindInChildren<T>(includeInactive);
    }

    private T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildrenInternal)
        {
            if (!includeInactive && !child.GameObject.ActiveSelfFlag) continue;
            var found = child.GameObject.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveChain()) CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        GetComponents(list);
        foreach (var child in Transform.ChildrenInternal)
            if (includeInactive || child.GameObject.ActiveSelfFlag)
                child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveChain()) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Sends a parameterless call by method name to every component of this object.</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        foreach (var c in Components.ToArray())
            any |= MethodCache.TryInvoke(c, method, arg);
        if (!any && requireReceiver) Log.Error($"SendMessage {method} has no receiver on {Name}");
    }

    // ---- Finding ----

    /// <summary>First active object with the name in hierarchy order of the loaded scenes, or a path
    /// "A/B/C" whose first name is found globally and the rest among children.</summary>
    public static GameObject? Find(string nameOrPath) => GameEngine.Current.Scenes.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Current.Scenes.FindAllWithTag(tag);
}
