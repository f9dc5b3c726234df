using System.Collections.Concurrent;
using System.Reflection;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>.
///
/// Order of calls:
/// <list type="number">
/// <item>Awake: once, the first time the object is active in the hierarchy (at once when added to an active object).</item>
/// <item>OnEnable: each time the component becomes enabled while its object is active in the hierarchy.</item>
/// <item>Start: once, before the first FixedUpdate or Update after the first OnEnable.</item>
/// <item>FixedUpdate: every fixed step (zero or more times a frame), then Update, then LateUpdate every frame.</item>
/// <item>OnDisable: each time it stops being enabled-and-active, also when destroyed or when its scene unloads.</item>
/// <item>OnDestroy: once, after the last OnDisable, for components that were awoken.</item>
/// </list>
/// OnApplicationPause, OnApplicationFocus and OnApplicationQuit reach every enabled component of an active object.
/// An exception thrown by any of these is logged and the loop goes on with the next component.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Callbacks> CallbackCache = new();
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a GameObject.");
    public Transform Transform => GameObject.Transform;
    public EngineRuntime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    /// <summary>True once the component is attached to an object (a component made by a container is not, until added).</summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>True once the component (or its object) has been destroyed; a destroyed component never runs again.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; private set; }

    /// <summary>Where the component stands in the update lists: its kind's rank, then when it was enabled.</summary>
    internal int UpdateRank { get; set; }
    internal long UpdateSequence { get; set; }
    internal Callbacks Overrides { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_gameObject is null || !_gameObject.ActiveInHierarchy) return;
            if (value) RunEnable();
            else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _gameObject is { ActiveInHierarchy: true } && EnabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Overrides = CallbackCache.GetOrAdd(GetType(), Callbacks.Of);
    }

    /// <summary>Runs Awake (once) and OnEnable as the object becomes active in the hierarchy.</summary>
    internal void RunActivate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Call(Hook.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled) RunEnable();
    }

    internal void RunEnable()
    {
        if (EnabledCalled || IsDestroyed) return;
        if (!Awoken)
        {
            RunActivate();
            return;
        }
        EnabledCalled = true;
        Runtime.Components.OnEnabled(this);
        Call(Hook.OnEnable);
        GameObject.Transform.Watcher?.ComponentsChanged();
    }

    internal void RunDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        Runtime.Components.OnDisabled(this);
        Call(Hook.OnDisable);
        GameObject.Transform.Watcher?.ComponentsChanged();
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Call(Hook.Start);
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        RunDisable();
        if (Awoken) Call(Hook.OnDestroy);
        IsDestroyed = true;
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        OnDisable,
        Start,
        OnDestroy,
    }

    // Called through a switch, not a delegate: a method group would make a new delegate on every call, and pooled
    // objects are switched on and off all the time.
    private void Call(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.Start: Start(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Runtime.Log.Exception(e, $"{GetType().Name}.{hook} on '{_gameObject?.Name}'");
        }
    }

    /// <summary>Which per-frame callbacks a component type overrides, so the loop skips the empty ones.</summary>
    internal readonly record struct Callbacks(bool Update, bool FixedUpdate, bool LateUpdate)
    {
        public static Callbacks Of(Type type) => new(Overrides(type, nameof(Update)), Overrides(type, nameof(FixedUpdate)), Overrides(type, nameof(LateUpdate)));

        private static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Component);
        }
    }
}
