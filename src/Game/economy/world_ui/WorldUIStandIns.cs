/*
 * Tracks which world UI items are in use through the active flag of their game objects. A unit
 * asks the pool for an item by type, then calls Show, which stores the target and activates the
 * object; Hide makes it free for the next request. GetItem does not reserve anything, so two
 * requests for one type without a Show between them return the same object.
 */
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Stations;

namespace WorldUISystem;

// Stand-ins for the world-anchored UI items, with only what the units call: an item follows nothing and
// draws nothing, it is only busy while shown. The world UI replaces this file.

public abstract class WorldItem : Component
{
    protected Transform? _targetTransform;
    protected float _yOffset;

    public bool IsBusy => GameObject.ActiveSelf;

    public Transform? TargetTransform => _targetTransform;

    public float YOffset => _yOffset;

    /// <summary>
    /// Target and offset are stored before OnShow runs, so an override can read the new values.
    /// Showing a busy item again just replaces them.
    /// </summary>
    public void Show(Transform target, float yOffset)
    {
        _targetTransform = target;
        _yOffset = yOffset;
        GameObject.SetActive(true);
        OnShow();
    }

    /// <summary>
    /// OnHide runs while the item still counts as busy. The last target and offset stay readable
    /// afterwards.
    /// </summary>
    public void Hide()
    {
        OnHide();
        GameObject.SetActive(false);
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }
}

public abstract class WorldItemSpawnerBase : Component
{
    private readonly List<WorldItem> _items = new();
    [Inject] private DiContainer _diContainer = null!;

    public IReadOnlyList<WorldItem> Items => _items;

    public T GetItem<T>() where T : WorldItem
    {
        foreach (var item in _items)
            if (item.GetType() == typeof(T) && !item.IsBusy) return (T)item;
        // Made through the container so that injected members of the item are filled.
        var made = _diContainer.InstantiateComponent<T>(new GameObject(Runtime, typeof(T).Name, Transform));
        // A new item has to start inactive, or it would count as busy before anyone shows it.
        made.GameObject.SetActive(false);
        _items.Add(made);
        return made;
    }
}

public sealed class WorldItemSpawner : WorldItemSpawnerBase
{
}

public sealed class Bubble : WorldItem
{
    public Sprite? Icon { get; private set; }

    public void Show(Transform target, Sprite? icon, float yOffset)
    {
        Icon = icon;
        Show(target, yOffset);
    }
}

public sealed class InfoHint : WorldItem
{
    public string Label { get; private set; } = "";

    public void Show(Transform target, float yOffset, string label)
    {
        Label = label;
        Show(target, yOffset);
    }
}

public sealed class ProgressBubble : WorldItem
{
    public float Duration { get; private set; }

    public void Show(Transform target, float yOffset, float duration)
    {
        // Only recorded: the item stays busy until Hide is called, however long the duration.
        Duration = duration;
        Show(target, yOffset);
    }
}

public enum BubbleIconType
{
    FullBank = 0,
    NeedWorker = 1,
    NeedService = 2,
}

public sealed class BubbleIcon
{
    public StationType stationType;
    public BubbleIconType BubbleIconType;
    public Sprite? Icon;
}

public sealed class BubbleIcons
{
    public List<BubbleIcon> bubbleIcons = new();

    /// <summary>
    /// The first matching entry wins; the result is null both when no entry matches and when the
    /// entry has no icon.
    /// </summary>
    public Sprite? GetBubbleIcon(StationType stationType, BubbleIconType iconType) =>
        bubbleIcons.FirstOrDefault(b => b.stationType == stationType && b.BubbleIconType == iconType)?.Icon;
}

public sealed class WorldUIInstaller : Installer
{
    public WorldItemSpawnerBase? worldItemSpawner;

    /// <summary>
    /// A spawner left unset fails here, at binding time, and not at the first request for an item.
    /// </summary>
    public override void InstallBindings() =>
        Container.Bind<WorldItemSpawnerBase>().FromInstance(worldItemSpawner ?? throw new InvalidOperationException("WorldUIInstaller has no spawner set."));
}
