using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Pooling;
using Ravnix.Modules.AssetProvider;

namespace WorldUISystem;

/// <summary>
/// The one pool of world-anchored UI items of the stage. When it wakes it makes the three layer objects of the
/// canvas ("Layer_00" to "Layer_02") and loads the item templates. <see cref="GetItem{T}"/> hands out the first
/// item of exactly that type that is not busy, in creation order, or makes a new one through the injection
/// container. Items are never destroyed: the pool only grows, one item per simultaneous use of a type.
/// </summary>
public abstract class WorldItemSpawnerBase : Component
{
    public RectTransform? canvasRect;
    public RectTransform? container;

    /// <summary>The template of one layer object; a plain full-canvas rect when none is set.</summary>
    public Template? layerPrefab;

    private List<WorldItem> _prefabs = new();
    [Inject] private DiContainer _diContainer = null!;
    private readonly List<WorldItem> _items = new();
    public readonly List<RectTransform> layers = new();

    /// <summary>Raised for each new item of the pool, once it is made and hidden.</summary>
    public event Action<WorldItem>? OnItemCreated;

    /// <summary>Every item made so far, in creation order.</summary>
    public IReadOnlyList<WorldItem> Items => _items;

    public T GetItem<T>() where T : WorldItem
    {
        foreach (var item in _items)
            if (item.GetType() == typeof(T) && !item.IsBusy && !item.IsDestroyed) return (T)item;
        return CreateItem<T>();
    }

    public T CreateItem<T>() where T : WorldItem
    {
        var prefab = GetItemPrefab<T>() ?? throw new InvalidOperationException($"The world UI has no {typeof(T).Name} template.");
        var template = prefab.GetComponent<TemplatePrototype>()!.Template;
        var item = _diContainer.InstantiateTemplate<T>(template, ContainerRect.Transform);
        item.Transform.SetParent(layers[(int)item.Layer].Transform, worldPositionStays: false);
        item.SetCanvasRect(CanvasRect);
        item.Hide();
        _items.Add(item);
        OnItemCreated?.Invoke(item);
        return item;
    }

    /// <summary>The first template whose type is exactly <typeparamref name="T"/> (a subclass does not match), else null.</summary>
    public T? GetItemPrefab<T>() where T : WorldItem
    {
        foreach (var prefab in _prefabs)
            if (prefab.GetType() == typeof(T)) return (T)prefab;
        return null;
    }

    public void PrepareLayers()
    {
        foreach (var layer in Enum.GetValues<ItemLayer>())
        {
            int i = (int)layer;
            var made = layerPrefab is not null
                ? layerPrefab.Instantiate(ContainerRect.Transform)
                : RectTransform.Create("Layer", ContainerRect.Transform).GameObject;
            made.Name = "Layer_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var rt = RectTransform.Of(made);
            rt.StretchToParent();
            layers.Add(rt);
        }
        _prefabs = LoadItems();
    }

    protected abstract List<WorldItem> LoadItems();

    protected override void Awake() => PrepareLayers();

    private RectTransform CanvasRect => canvasRect ?? RectTransform.Of(GameObject);

    private RectTransform ContainerRect => container ?? CanvasRect;
}

/// <summary>The world-UI pool of the stage, whose item templates are the "WorldUIItems" folder of the content.</summary>
public sealed class WorldItemSpawner : WorldItemSpawnerBase
{
    [Inject] private IAssetProvider _assetProvider = null!;
    private Transform? _prototypes;

    protected override List<WorldItem> LoadItems()
    {
        if (_prototypes is null)
        {
            var holder = new GameObject(Runtime, "[World UI templates]", Transform);
            holder.SetActive(false);
            _prototypes = holder.Transform;
        }
        var list = new List<WorldItem>();
        foreach (var template in _assetProvider.LoadAll<Template>(AssetPath.WorldUIItems))
            list.Add(TemplatePrototype.Create<WorldItem>(template, _prototypes));
        return list;
    }
}

/// <summary>Binds the scene's world-UI pool as its one instance.</summary>
public sealed class WorldUIInstaller : Installer
{
    public WorldItemSpawnerBase? worldItemSpawner;

    public override void InstallBindings() =>
        Container.Bind<WorldItemSpawnerBase>().FromInstance(Installers.SceneInstances.Required(worldItemSpawner, this));
}
