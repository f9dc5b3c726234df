using System.Buffers;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// An object of the scene: a name, a tag, a layer, a <see cref="Transform"/> and a bag of components.
/// New objects are created in the scene that is being built, else in the active scene of the current runtime.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Scene? _scene;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(EngineRuntime.Current, name, parent)
    {
    }

    public GameObject(EngineRuntime runtime, string name, Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            _scene = parent.GameObject._scene;
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            _scene = runtime.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
        }
    }

    public EngineRuntime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => _scene;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        ApplyActivationChange(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a Component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component created elsewhere (for example by the injection container).</summary>
    public T AddComponent<T>(T component) where T : Component => AddComponent(component, activate: true);

    /// <summary>
    /// Attaches a component; without <paramref name="activate"/> its Awake waits until the caller runs
    /// <see cref="Component.RunActivate"/> (the container injects it in between).
    /// </summary>
    internal T AddComponent<T>(T component, bool activate) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (activate && ActiveInHierarchy) component.RunActivate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what the array form returns, so a caller that asks often reuses one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object and all its descendants, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.GameObject.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        gameObject.Runtime.QueueDestroy(gameObject);
    }

    /// <summary>Destroys the component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.Runtime.QueueDestroy(component);
    }

    /// <summary>Destroys the object now: OnDisable on every enabled component of the tree, then OnDestroy on every awoken one.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        var all = gameObject.SelfAndDescendants().ToList();
        foreach (var go in all)
            foreach (var c in go._components.ToArray()) c.RunDisable();
        foreach (var go in all)
            foreach (var c in go._components.ToArray()) c.RunDestroy();
        gameObject.Transform.Parent?.DetachChild(gameObject.Transform);
        gameObject._scene?.RemoveRoot(gameObject);
        foreach (var go in all)
        {
            go.IsDestroyed = true;
            go._components.Clear();
        }
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.RunDestroy();
        component.GameObject._components.Remove(component);
    }

    /// <summary>Moves a root object into the persistent tree that survives single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        root.MoveToScene(root.Runtime.Scenes.PersistentScene);
    }

    /// <summary>The first active object with that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindObject(name);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        _scene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent is null)
        {
            _scene ??= Runtime.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
        }
        else
        {
            _scene?.RemoveRoot(this);
            SetSceneRecursive(Transform.Parent.GameObject._scene);
        }
    }

    /// <summary>Runs enable or disable on this tree after its active-in-hierarchy state may have changed.</summary>
    internal void ApplyActivationChange(bool wasActive)
    {
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        Propagate(this, isActive);

        // The components and children are walked from copies, as a hook may add or remove some; the copies are
        // rented, so switching a pooled object on and off allocates nothing.
        static void Propagate(GameObject go, bool activate)
        {
            int count = go._components.Count;
            var components = ArrayPool<Component>.Shared.Rent(count);
            go._components.CopyTo(components);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (activate) components[i].RunActivate();
                    else components[i].RunDisable();
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
            var children = go.Transform.Children;
            count = children.Count;
            if (count == 0) return;
            var copy = ArrayPool<Transform>.Shared.Rent(count);
            for (int i = 0; i < count; i++) copy[i] = children[i];
            try
            {
                // A child that is inactive itself did not change, and neither did its subtree.
                for (int i = 0; i < count; i++)
                    if (copy[i].GameObject._activeSelf) Propagate(copy[i].GameObject, activate);
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
            }
        }
    }

    private void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }
}
