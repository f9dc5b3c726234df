namespace Engine.Scenes;

/// <summary>A loaded scene: its build index, its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The build index, or -1 for the persistent tree.</summary>
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Free-form state that the game attaches to a loaded scene, for example its injection container.</summary>
    public IDictionary<string, object> Properties { get; } = new Dictionary<string, object>();

    /// <summary>Raised once, after every object of the scene has been disabled and destroyed by an unload.</summary>
    public event Action<Scene>? Unloaded;

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void RaiseUnloaded() => Unloaded?.Invoke(this);
}
