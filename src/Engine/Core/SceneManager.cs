namespace Engine;

/// <summary>
/// Loaded scenes: the active one, and the persistent one of objects kept across loads. Loading a
/// scene replaces the active one: its objects are destroyed (their tasks end with them), then the new
/// scene's objects are created and awoken. A load asked for inside a frame happens at the end of that
/// frame; outside a frame, at once.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoad? _pending;
    private readonly List<SceneLoad> _async = new();

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been loaded and its objects awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    /// <summary>Registers a scene made by code (tests, benchmarks) under a name.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool Exists(string name) =>
        _builders.ContainsKey(name) || _engine.Resources.Exists(ScenePath(name), ".yaml");

    private static string ScenePath(string name) => name.StartsWith("Scene/", StringComparison.Ordinal) ? name : "Scene/" + name;

    private static string BareName(string name) => name.StartsWith("Scene/", StringComparison.Ordinal) ? name[6..] : name;

    /// <summary>Loads a scene by name. Throws <see cref="ContentException"/> when it does not exist or its
    /// file is damaged.</summary>
    public void LoadScene(string name)
    {
        var load = Prepare(name);
        if (_engine.InFrame) _pending = load;
        else Switch(load);
    }

    /// <summary>Loads a scene over the next frames; it becomes active at the end of the frame in which it
    /// is ready. A missing scene logs an error and returns a load that never completes; a damaged one is
    /// damaged content (<see cref="EngineLog.ContentFault"/>).</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        SceneLoad load;
        try
        {
            load = Prepare(name);
        }
        catch (ContentException e)
        {
            // A scene that is not there leaves the load waiting and the game on; one that is there and
            // damaged ends the run with its file and line.
            if (Exists(BareName(name))) _engine.Log.Exception(e);
            else _engine.Log.Error(e.Message);
            return new SceneLoad(BareName(name));
        }
        load.Progress = 0.1f;
        _async.Add(load);
        return load;
    }

    private SceneLoad Prepare(string name)
    {
        var bare = BareName(name);
        var load = new SceneLoad(bare);
        if (_builders.ContainsKey(bare)) return load;
        var file = _engine.Resources.Resolve(ScenePath(bare), ".yaml")
                   ?? throw new ContentException($"Scene '{bare}' not found");
        load.Document = SceneDocument.Parse(file);
        return load;
    }

    internal void ApplyPendingLoad()
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var a = _async[i];
            a.FramesWaited++;
            // A background load takes a couple of frames to read, then waits for activation at 0.9.
            a.Progress = MathF.Min(0.9f, a.Progress + 0.4f);
            if (a.Progress >= 0.9f && a.AllowSceneActivation && _pending is null)
            {
                _async.RemoveAt(i);
                _pending = a;
                break;
            }
        }
        if (_pending is null) return;
        var load = _pending;
        _pending = null;
        try
        {
            Switch(load);
        }
        catch (ContentException e)
        {
            // The old scene is gone and the new one half made: nothing to play on.
            _engine.Log.Exception(e);
        }
    }

    private void Switch(SceneLoad load)
    {
        var old = ActiveScene;
        foreach (var s in _engine.Systems) s.SceneUnloading(old);
        old.IsLoaded = false;
        foreach (var root in old.Roots.ToArray()) _engine.Destroyer.DestroyNow(root);
        old.Roots.Clear();
        _engine.Resources.ReleaseScene();

        var scene = new Scene(load.SceneName);
        ActiveScene = scene;
        if (_builders.TryGetValue(load.SceneName, out var build))
        {
            scene.IsLoaded = true;
            build(scene);
        }
        else
        {
            var roots = load.Document!.Build(_engine, scene);
            scene.IsLoaded = true;
            foreach (var r in roots) scene.AddRootNoRefresh(r);
            Lifecycle.Activate(roots);
        }
        load.Progress = 1f;
        load.IsDone = true;
        foreach (var s in _engine.Systems) s.SceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
    }

    internal void MakePersistent(GameObject root)
    {
        if (ReferenceEquals(root.OwnerScene, PersistentScene)) return;
        root.OwnerScene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    // ---- Finding ----

    /// <summary>Pre-order over the loaded scenes: active scene first.</summary>
    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy)) yield break;
        yield return go;
        foreach (var child in go.Transform.ChildrenInternal.ToArray())
            foreach (var d in Walk(child.GameObject, includeInactive))
                yield return d;
    }

    internal IEnumerable<Component> AllComponents(bool includeInactive)
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.Components.ToArray())
                if (!c.Destroyed) yield return c;
    }

    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(nameOrPath[..slash]);
            return first?.Transform.Find(nameOrPath[(slash + 1)..])?.GameObject;
        }
        return First(false, nameOrPath, static (go, name) => go.Name == name);
    }

    public GameObject? FindWithTag(string tag) => First(false, tag, static (go, t) => go.CompareTag(t));

    public GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        First(false, (tag, found), static (go, s) =>
        {
            if (go.CompareTag(s.tag)) s.found.Add(go);
            return false;
        });
        return found.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component =>
        First(includeInactive, 0, static (go, _) => go.GetComponent<T>() is not null)?.GetComponent<T>();

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        First(includeInactive, list, static (go, l) =>
        {
            go.GetComponents(l);
            return false;
        });
        return list;
    }

    // The finders only look, so they walk the trees as they are, in AllObjects' order, without the copy of
    // every list of children that a walk whose caller may change the trees needs: each door looking for
    // the player's controller as the office starts walks the whole office.
    private GameObject? First<TState>(bool includeInactive, TState state, Func<GameObject, TState, bool> match) =>
        FirstIn(ActiveScene, includeInactive, state, match) ?? FirstIn(PersistentScene, includeInactive, state, match);

    private static GameObject? FirstIn<TState>(Scene scene, bool includeInactive, TState state, Func<GameObject, TState, bool> match)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstBelow(roots[i], includeInactive, state, match) is { } hit) return hit;
        return null;
    }

    private static GameObject? FirstBelow<TState>(GameObject go, bool includeInactive, TState state, Func<GameObject, TState, bool> match)
    {
        if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        if (match(go, state)) return go;
        var children = go.Transform.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
            if (FirstBelow(children[i].GameObject, includeInactive, state, match) is { } hit) return hit;
        return null;
    }
}
