namespace Engine.Scenes;

/// <summary>
/// A template object (what an editor would call a prefab): a named recipe that builds a fresh tree
/// of objects under a parent. Templates are registered by resource path with the content loader and
/// instantiated directly or, with injection, through the container.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> _build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new instance under <paramref name="parent"/> (or at the scene root).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = _build(parent);
        if (go.Transform.Parent != parent) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Builds a new instance and returns its component of type <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    public override string ToString() => Name;
}
