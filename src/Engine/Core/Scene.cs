namespace Engine;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal void AddRoot(GameObject go)
    {
        AddRootNoRefresh(go);
        Lifecycle.Refresh(go);
    }

    internal void AddRootNoRefresh(GameObject go)
    {
        go.OwnerScene = this;
        if (!Roots.Contains(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        Roots.Remove(go);
        if (ReferenceEquals(go.OwnerScene, this)) go.OwnerScene = null;
    }

    internal int RootIndex(GameObject go) => Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>A scene load in progress. <see cref="Progress"/> reaches 0.9 when the scene is ready and 1
/// once it is active (callers show progress / 0.9).</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal SceneDocument? Document;
    internal int FramesWaited;
}
