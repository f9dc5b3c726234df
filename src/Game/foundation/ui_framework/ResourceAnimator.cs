using System.Numerics;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;
using Ravnix.UI;
using Ravnix.UI.Kit;

namespace GameResourcesSystem;

/// <summary>The counter a resource flies to: its rect (the flight target) and its glow.</summary>
public struct ResourceTarget
{
    public Resource Resource;
    public RectTransform? Transform;
    public ResourceGlow? StatsView;
}

/// <summary>A resource and its icon.</summary>
public struct GameResource
{
    public Resource Resource;
    public Sprite? Icon;
}

/// <summary>The icon of every resource (asset "Configs/GameResourcesConfig"); without the asset, the kit's generated icons.</summary>
public sealed class ResourcesConfigData
{
    public const string Path = "Configs/GameResourcesConfig";

    public List<GameResource> gameResources = new();

    /// <summary>The icon of the first entry for the resource; none when there is none.</summary>
    public Sprite? GetIcon(Resource resource)
    {
        foreach (var entry in gameResources)
            if (entry.Resource == resource) return entry.Icon;
        return null;
    }

    /// <summary>The configuration with the kit's icon for every resource.</summary>
    public static ResourcesConfigData Generated() => new()
    {
        gameResources = Enum.GetValues<Resource>().Select(r => new GameResource { Resource = r, Icon = UiIcons.For(r) }).ToList(),
    };

    /// <summary>The asset at <see cref="Path"/>, or the generated icons when there is none.</summary>
    public static ResourcesConfigData Load(IAssetProvider assetProvider) => assetProvider.Load<ResourcesConfigData>(Path) ?? Generated();
}

/// <summary>One flying icon.</summary>
public class ResourceItem : Component
{
    public RectTransform? rectTransform;
    public Image? imageIcon;

    public bool IsBusy => GameObject.ActiveSelf;

    public new RectTransform Transform => rectTransform ??= RectTransform.Of(GameObject);

    public void SetIcon(Sprite? icon)
    {
        if (imageIcon is not null) imageIcon.Sprite = icon;
    }
}

/// <summary>A flying star that grows on its way.</summary>
public sealed class StarResourceItem : ResourceItem
{
    public float delayDuration = 0.5f;

    /// <summary>After <see cref="delayDuration"/>, grows to 84 x 84 over the rest of <paramref name="duration"/>.</summary>
    public void AnimateIconSize(float duration) =>
        Transform.TweenSize(new Vector2(84, 84), MathF.Max(duration - delayDuration, 0.01f)).SetDelay(delayDuration).SetEase(Ease.OutQuad);

    public void PlayCompleteParticles()
    {
    }
}

/// <summary>The flash and pulse of a counter when an icon arrives.</summary>
public sealed class ResourceGlow : Component
{
    public Image? whiteResource;
    public ICounterPulse? resourcePulseUI;

    public void PlayReaction()
    {
        resourcePulseUI?.Shake();
        if (whiteResource is null) return;
        whiteResource.KillTweens();
        whiteResource.Color = new Engine.Core.Color(0, 0, 0, 0);
        var overlay = whiteResource;
        overlay.TweenColor(new Engine.Core.Color(1, 1, 1, 0.25f), 0.1f)
            .OnComplete(() => overlay.TweenColor(new Engine.Core.Color(0, 0, 0, 0), 0.05f));
    }
}

/// <summary>
/// The reward fly-in: a handful of icons (at most ten, whatever the amount) pop out around a point, fly
/// one after another to the counter of their resource, and each arrival flashes the counter. The fly-in
/// credits nothing itself: the caller credits in the completion, which runs when the last icon has
/// arrived. A flight that cannot finish, because the fly-in is disabled or destroyed (the game quits, the
/// screen goes), runs its completion at once, so a reward whose claim is already recorded is never lost.
/// </summary>
public abstract class ResourceAnimatorBase : Component
{
    public const int MaxIcons = 10;

    public List<ResourceTarget> resourceTargets = new();
    public RectTransform? container;
    public Template? resourcePrefab;
    public Template? starResourcePrefab;
    public Template? starCompleteParticlesPrefab;
    public float delayBeforeAnimate = 0.1f;
    public float popUpRadius = 120f;
    public float popUpTime = 0.35f;
    public Ease popUpEase = Ease.OutCubic;
    public float moveSpeed = 2400f;
    public float moveDelay;
    public Ease moveEase = Ease.InCubic;
    public Vector2 pupUpScaleFromTo = new(0.3f, 1f);
    public Ease popIpScaleEase = Ease.OutBack;

    private ResourcesConfigData _gameResourcesConfig = ResourcesConfigData.Generated();
    private CancellationTokenSource? _cancellationTokenSource;
    private bool _quitting;
    private readonly List<ResourceItem> _resourceItems = new();
    private readonly List<Flight> _flights = new();
    private readonly Random _random = new();

    /// <summary>The rect of the user-interface canvas.</summary>
    public abstract RectTransform? CanvasRectTransform { get; }

    /// <summary>The icons in flight now.</summary>
    public IReadOnlyList<ResourceItem> ResourceItems => _resourceItems;

    /// <summary>How many flights have not finished yet.</summary>
    public int PendingFlights => _flights.Count;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _gameResourcesConfig = ResourcesConfigData.Load(assetProvider);

    /// <summary>Flies icons from a world point (through the main camera onto the canvas).</summary>
    public void Animate(Vector3 worldPosition, Resource resource, int count, Action onComplete)
    {
        var camera = Engine.Rendering.Camera.MainOf(Runtime);
        var canvasRect = CanvasRectTransform;
        if (camera is null || canvasRect is null)
        {
            Start(Flight.ForResource(Vector2.Zero, true, resource, count, onComplete));
            return;
        }
        Start(Flight.ForResource(canvasRect.WorldToCanvasPosition(camera, worldPosition), true, resource, count, onComplete));
    }

    /// <summary>Flies icons from a screen point (pixels, top-left origin).</summary>
    public void Animate(Vector2 screenPosition, Resource resource, int count, Action onComplete) =>
        Start(Flight.ForResource(screenPosition, false, resource, count, onComplete));

    /// <summary>Flies <paramref name="count"/> stars from one screen point to another; the level bar flies one.</summary>
    public void AnimateStar(Vector2 spawnPosition, Vector2 targetPosition, Sprite? icon, int count, Action onComplete) =>
        Start(new Flight(Math.Clamp(count, 0, MaxIcons), onComplete) { Start = spawnPosition, Target = targetPosition, Icon = icon, IsStar = true });

    protected override void OnEnable()
    {
        CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        foreach (var item in _resourceItems)
            if (!item.IsDestroyed) GameObject.Destroy(item.GameObject);
        _resourceItems.Clear();
    }

    protected override void OnDisable() => CancelFlights();

    protected override void OnDestroy() => CancelFlights();

    protected override void OnApplicationQuit()
    {
        _quitting = true;
        CancelFlights();
    }

    /// <summary>Stops every flight where it is and runs the completions of those that had not finished, once each.</summary>
    private void CancelFlights()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
        var unfinished = _flights.ToArray();
        _flights.Clear();
        foreach (var flight in unfinished) flight.Finish();
    }

    private void Start(Flight flight)
    {
        flight.Count = Math.Clamp(flight.Count, 0, MaxIcons);
        // A reward handed over while the game quits (an ad closed by the quit) is credited at once: no frame is left to fly it.
        if (_quitting || Runtime.IsQuitting)
        {
            flight.Finish();
            return;
        }
        if (flight.Icon is null && !flight.IsStar) flight.Icon = _gameResourcesConfig.GetIcon(flight.Resource);
        _flights.Add(flight);
        var token = (_cancellationTokenSource ??= new CancellationTokenSource()).Token;
        Fly(flight, token).Forget();
    }

    private async Task Fly(Flight flight, CancellationToken token)
    {
        await GameTask.Delay(delayBeforeAnimate, token);
        var parent = container ?? CanvasRectTransform;
        var target = flight.IsStar ? default : resourceTargets.FirstOrDefault(t => t.Resource == flight.Resource);
        var routines = new List<Task>(flight.Count);
        if (parent is not null)
        {
            for (int i = 0; i < flight.Count; i++)
            {
                var item = MakeIcon(flight, parent);
                _resourceItems.Add(item);
                item.SetIcon(flight.Icon);
                var start = flight.AnchoredStart ? flight.Start : Local(parent, flight.Start);
                item.Transform.AnchoredPosition = start;
                var end = flight.IsStar ? Local(parent, flight.Target)
                    : target.Transform is { IsDestroyed: false } counter ? Local(parent, counter.ScreenRect.Center) : start;
                if (item is StarResourceItem star) star.AnimateIconSize(0.9f);
                Action? arrival = target.StatsView is { } glow ? glow.PlayReaction : null;
                routines.Add(FlyIcon(item, start, end, 2 * i, i % 2 == 0, arrival, token));
            }
        }
        await Task.WhenAll(routines);
        token.ThrowIfCancellationRequested();
        if (flight.IsStar && parent is not null && starCompleteParticlesPrefab is not null)
        {
            var burst = starCompleteParticlesPrefab.Instantiate(parent.Transform);
            RectTransform.Of(burst).AnchoredPosition = Local(parent, flight.Target);
        }
        if (_flights.Remove(flight)) flight.Finish();
    }

    private async Task FlyIcon(ResourceItem item, Vector2 start, Vector2 end, int frames, bool sound, Action? arrival, CancellationToken token)
    {
        var rect = item.Transform;
        var scatter = start + RandomInUnitCircle() * popUpRadius;
        rect.TweenAnchorPos(scatter, popUpTime).SetEase(popUpEase).SetTarget(item);
        item.Transform.Transform.LocalScale = new Vector3(pupUpScaleFromTo.X);
        item.Transform.Transform.TweenScale(pupUpScaleFromTo.Y, 2 * popUpTime).SetEase(popIpScaleEase).SetTarget(item);
        await GameTask.Delay(popUpTime, token);
        for (int f = 0; f < frames; f++) await GameTask.EndOfFrame(token);
        float duration = Vector2.Distance(rect.AnchoredPosition, end) / MathF.Max(moveSpeed, 1e-3f);
        rect.TweenAnchorPos(end, duration).SetEase(moveEase).SetDelay(moveDelay).SetTarget(item);
        await GameTask.Delay(duration + moveDelay, token);
        if (sound) SoundController.PlaySound(SoundName.MoneyCounterResponse);
        arrival?.Invoke();
        _resourceItems.Remove(item);
        if (!item.IsDestroyed) GameObject.Destroy(item.GameObject);
    }

    private ResourceItem MakeIcon(Flight flight, RectTransform parent)
    {
        var template = flight.IsStar ? starResourcePrefab : resourcePrefab;
        if (template is not null) return template.Instantiate<ResourceItem>(parent.Transform);
        return flight.IsStar ? DefaultIcon<StarResourceItem>(parent, 48) : DefaultIcon<ResourceItem>(parent, 96);
    }

    private static T DefaultIcon<T>(RectTransform parent, float size) where T : ResourceItem, new()
    {
        var image = UiKit.Box(IconName, parent, Engine.Core.Color.White);
        image.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var item = image.GameObject.AddComponent<T>();
        item.rectTransform = image.Rect;
        item.imageIcon = image;
        return item;
    }

    private const string IconName = "Flying icon";

    // A screen point (pixels, top-left origin) as an anchored position about the centre of the parent.
    private static Vector2 Local(RectTransform parent, Vector2 screen)
    {
        parent.ScreenPointToLocal(screen, out var local);
        return local - parent.Rect.Center;
    }

    private Vector2 RandomInUnitCircle()
    {
        float a = (float)(_random.NextDouble() * MathF.Tau);
        float r = MathF.Sqrt((float)_random.NextDouble());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private sealed class Flight(int count, Action? onComplete)
    {
        private Action? _onComplete = onComplete;

        public int Count = count;
        public Vector2 Start;
        public Vector2 Target;
        public bool AnchoredStart;
        public bool IsStar;
        public Resource Resource;
        public Sprite? Icon;

        public static Flight ForResource(Vector2 start, bool anchored, Resource resource, int count, Action onComplete) =>
            new(count, onComplete) { Start = start, AnchoredStart = anchored, Resource = resource };

        /// <summary>Runs the completion once; later calls do nothing.</summary>
        public void Finish()
        {
            var done = _onComplete;
            _onComplete = null;
            done?.Invoke();
        }
    }
}

/// <summary>The fly-in of the game's screen: its canvas is the registry's.</summary>
public sealed class ResourceAnimator : ResourceAnimatorBase
{
    [Inject] private MenuUI _menuUI = null!;

    public override RectTransform? CanvasRectTransform => _menuUI?.CanvasRect;
}
