using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace Units;

/// <summary>
/// The pool of every unit of the stage scene. Units are made through the container from their templates,
/// as children of the manager, hidden at once, and never destroyed or dropped while the scene lives;
/// <see cref="Spawn{T}"/> hands out the first free unit of exactly the asked class in creation order.
/// The pool is pre-warmed when the manager wakes.
/// </summary>
public sealed class UnitsManager : Component
{
    /// <summary>The pre-warm bound: pre-warming runs from 0 up to and including this count.</summary>
    public int preparePoolCount = 3;

    [Inject] private DiContainer _diContainer = null!;
    private UnitsConfiguration _unitsConfiguration = new();
    private readonly List<Unit> _units = new();

    /// <summary>The classes made by each step of pre-warming, in order.</summary>
    public static readonly IReadOnlyList<Type> PrewarmKinds = [typeof(Transport.Car), typeof(Staff)];

    /// <summary>Every pooled unit, in creation order.</summary>
    public IReadOnlyList<Unit> Units => _units;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _unitsConfiguration = assetProvider.Load<UnitsConfiguration>(AssetPath.UnitsConfiguration) ?? new UnitsConfiguration();
        _unitsConfiguration.ResolveTemplates(assetProvider);
    }

    protected override void Awake() => PreparePool();

    public void PreparePool()
    {
        for (int i = 0; i <= preparePoolCount; i++)
            foreach (var kind in PrewarmKinds) Create(kind);
    }

    /// <summary>A free unit of exactly <typeparamref name="T"/>, made when there is none; returned hidden.</summary>
    public T Spawn<T>() where T : Unit
    {
        foreach (var unit in _units)
            if (unit.GetType() == typeof(T) && !unit.IsBusy) return (T)unit;
        return Create<T>();
    }

    public T Create<T>() where T : Unit => (T)Create(typeof(T));

    private Unit Create(Type unitClass)
    {
        var template = _unitsConfiguration.GetUnit(unitClass)
            ?? throw new InvalidOperationException($"The units configuration has no template of {unitClass.Name}.");
        var root = _diContainer.InstantiateTemplate(template, Transform);
        var unit = root.GetComponent(unitClass) as Unit
            ?? throw new InvalidOperationException($"Template '{template.Name}' has no {unitClass.Name} on its root.");
        _units.Add(unit);
        unit.Hide();
        return unit;
    }
}
