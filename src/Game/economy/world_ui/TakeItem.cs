using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using NumberConverterSystem;
using ParticlesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.Systems.Sounds;
using Stations;

namespace WorldUISystem;

/// <summary>
/// The bank of a built station, standing over it for the life of the stage: the money visitors have paid in,
/// how full the bank is (one payment per built slot), whether the next upgrade is affordable and whether the
/// station collects by itself. A tap moves the banked money into Money with a burst of coins; a station with
/// AutoClaim collects the moment its bank fills.
///
/// Order of calls: <see cref="Show"/> subscribes to the station's payments and refreshes everything; while the
/// item is enabled it also follows stage upgrades, station upgrades and balance changes; <see cref="OnHide"/>
/// drops the payment subscription.
/// </summary>
public sealed class TakeItem : WorldItem
{
    public RectTransform? rectTransform;
    public RectTransform? defaultContainer;
    public Image? fillImage;
    public Text? profitText;
    public GameObject? autoCollectionContainer;
    public GameObject? avialableUpgradeContainer;
    public GameObject? takeContainer;
    public List<GameObject> masks = new();
    public Button? buttonTake;

    [Inject] private GameBuildingsController _gameBuildingsController = null!;
    [Inject] private ResourcesDataController _gameResourcesController = null!;
    [Inject] private GameProgressController _gameProgressController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private ParticlePool _particlePool = null!;
    [Inject] private IHapticService _hapticService = null!;
    [Inject] private Ravnix.SaveLoadSystem.ISaveLoadSystem _saveLoadSystem = null!;
    private StagesConfig? _stagesBalance;
    private bool _listening;

    public Station? TargetStation { get; private set; }

    public event Action? OnFullProfit;
    public event Action? OnClaimProfit;

    public bool IsFullProfit => TargetStation is not null && TargetStation.IsFullBank;

    /// <summary>Height above the item's target at which the collected coins burst.</summary>
    public const float ClaimParticleHeight = 3f;

    protected override (Vector2 Min, Vector2 Max)? ClearExtent => (StationItemExtents.OverUiPointMin, StationItemExtents.OverUiPointMax);

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    public void Show(Transform target, float yOffset, Station station)
    {
        if (!_listening)
        {
            _gameBuildingsController.OnAddedProfit += OnAddedProfit;
            _listening = true;
        }
        TargetStation = station;
        _targetTransform = target;
        _yOffset = yOffset;
        OnAddedProfit(station.Type);
        OnFill();
        CheckUpgradeNotify();
        CheckBankSizeMasks();
        Show(target, yOffset);
    }

    public void OnAddedProfit(StationType station)
    {
        if (TargetStation is null || station != TargetStation.Type) return;
        if (profitText is not null) profitText.Content = NumberConverter.Format(_gameBuildingsController.GetCollectedProfit(station));
        bool auto = _upgradesController.AvialableAutoCollection(station);
        bool full = IsFullProfit;
        takeContainer?.SetActive(full && !auto);
        if (auto && full) OnClickTake();
        else if (full) OnFullProfit?.Invoke();
        Fill();
    }

    public void OnClickTake()
    {
        if (TargetStation is null) return;
        var type = TargetStation.Type;
        _hapticService.Light();
        SoundController.PlaySoundWithSoundDelay(SoundName.CollectMoney, 0f);
        double amount = _gameBuildingsController.GetCollectedProfit(type);
        // The emptied bank and the credited Money reach the disk as one write: a crash between them
        // would otherwise lose the bank or pay it twice.
        using (_saveLoadSystem.SaveTogether())
        {
            _gameBuildingsController.ClearCollectedProfit(type);
            _particlePool.PlayParticle(GetTargetPosition + Vector3.UnitY * ClaimParticleHeight, ParticleType.ClaimMoney);
            _gameResourcesController.AddResource(Resource.Money, amount);
        }
        OnClaimProfit?.Invoke();
    }

    public void OnStageUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        if (TargetStation is null || station != TargetStation.Type) return;
        if (upgrade == UpgradeType.AutoClaim)
        {
            if (IsFullProfit) OnClickTake();
            OnFill();
            Fill();
        }
        CheckBankSizeMasks();
    }

    public void OnStationUpgrade(StationType stationType)
    {
        if (TargetStation is null || stationType != TargetStation.Type) return;
        CheckBankSizeMasks();
        CheckUpgradeNotify();
    }

    public void Fill()
    {
        if (fillImage is null || TargetStation is null) return;
        int slots = TargetStation.GetBuildedSlots;
        fillImage.FillAmount = slots <= 0 ? 0f : Mathf.Clamp01(_gameBuildingsController.GetCollectedCount(TargetStation.Type) / (float)slots);
    }

    public void OnFill()
    {
        if (TargetStation is null) return;
        autoCollectionContainer?.SetActive(_upgradesController.AvialableAutoCollection(TargetStation.Type));
    }

    public void CheckUpgradeNotify()
    {
        if (TargetStation is null || avialableUpgradeContainer is null || _stagesBalance is null) return;
        var type = TargetStation.Type;
        var stations = _stagesBalance.GetStageBalance(_gameProgressController.CurrentStage).StationsConfig;
        int level = _gameBuildingsController.GetLevel(type);
        bool below = level < stations.GetStationBalance(type).MaxLevel;
        avialableUpgradeContainer.SetActive(below && stations.CalculateBuildingUpgradeCost(type, level) <= _gameResourcesController.GetCount(Resource.Money));
    }

    public void CheckBankSizeMasks()
    {
        if (masks.Count == 0 || TargetStation is null) return;
        foreach (var mask in masks) mask.SetActive(false);
        masks[Math.Clamp(TargetStation.GetBuildedSlots - 1, 0, masks.Count - 1)].SetActive(true);
    }

    protected override void Awake() => buttonTake?.OnClick.AddListener(OnClickTake);

    protected override void OnEnable()
    {
        _upgradesController.OnUpgrade += OnStageUpgrade;
        _gameBuildingsController.OnUpgrade += OnStationUpgrade;
        _gameResourcesController.OnResourceChange += CheckUpgradeNotify;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _upgradesController.OnUpgrade -= OnStageUpgrade;
        _gameBuildingsController.OnUpgrade -= OnStationUpgrade;
        _gameResourcesController.OnResourceChange -= CheckUpgradeNotify;
    }

    protected override void OnHide() => StopListening();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _gameBuildingsController.OnAddedProfit -= OnAddedProfit;
        _listening = false;
    }

    /// <summary>The bank's look: a round white button with the coin and the amount, the fill bar under it split into one cell per slot, the upgrade and auto badges and a pulsing ring while the bank is full.</summary>
    internal static void BuildLook(TakeItem item, RectTransform root)
    {
        root.SizeDelta = new Vector2(210f, 230f);
        var content = WorldUiLook.Element("Content", root, Vector2.Zero, new Vector2(210f, 230f));
        item.defaultContainer = content;
        item.rectTransform = root;

        var take = WorldUiLook.Element("Take", content, new Vector2(0f, 24f), new Vector2(190f, 190f));
        var ring = WorldUiLook.Box("Ring", take, WorldUiLook.Go.WithAlpha(0.55f), Vector2.Zero, new Vector2(190f, 190f), 95f);
        ring.GameObject.AddComponent<PulseLoop>();
        item.takeContainer = take.GameObject;
        WorldUiLook.Label("Tap", take, "Collect!", 38f, Color.White, new Vector2(0f, 118f), new Vector2(240f, 50f), outlined: true);

        var face = WorldUiLook.Card("Button", content, Color.White, new Vector2(0f, 24f), new Vector2(156f, 156f), 78f, catchesHits: true);
        item.buttonTake = face.GameObject.AddComponent<Button>();
        WorldUiLook.Coin("Coin", face.Rect, new Vector2(0f, 26f), 70f);
        item.profitText = WorldUiLook.Label("Profit", face.Rect, "0", 40f, WorldUiLook.Ink, new Vector2(0f, -38f), new Vector2(150f, 50f));

        var bar = WorldUiLook.Box("Bar", content, WorldUiLook.Dusk, new Vector2(0f, -84f), new Vector2(170f, 30f), 15f);
        var fill = WorldUiLook.Box("Fill", bar.Rect, WorldUiLook.Gold, Vector2.Zero, new Vector2(162f, 22f), 11f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        item.fillImage = fill;
        // One mask per bank size: a bank of n slots shows n cells.
        for (int size = 1; size <= 6; size++)
        {
            var mask = WorldUiLook.Element("Mask " + size, bar.Rect, Vector2.Zero, new Vector2(170f, 30f));
            for (int i = 1; i < size; i++)
                WorldUiLook.Box("Divider", mask, WorldUiLook.Dusk, new Vector2(-81f + 162f * i / size, 0f), new Vector2(5f, 26f));
            item.masks.Add(mask.GameObject);
        }

        var upgrade = WorldUiLook.Element("Upgrade", content, new Vector2(70f, 88f), new Vector2(56f, 56f));
        WorldUiLook.Box("Badge", upgrade, WorldUiLook.Go, Vector2.Zero, new Vector2(56f, 56f), 28f);
        WorldUiLook.Box("Stem", upgrade, Color.White, new Vector2(0f, -6f), new Vector2(12f, 28f), 5f);
        WorldUiLook.Box("Left", upgrade, Color.White, new Vector2(-8f, 6f), new Vector2(11f, 26f), 5f).Transform.LocalRotation = Rotation.Euler(0f, 0f, -45f);
        WorldUiLook.Box("Right", upgrade, Color.White, new Vector2(8f, 6f), new Vector2(11f, 26f), 5f).Transform.LocalRotation = Rotation.Euler(0f, 0f, 45f);
        item.avialableUpgradeContainer = upgrade.GameObject;

        var auto = WorldUiLook.Element("Auto", content, new Vector2(-66f, 88f), new Vector2(86f, 40f));
        WorldUiLook.Box("Badge", auto, Color.FromHex("#7C5CFF"), Vector2.Zero, new Vector2(86f, 40f), 20f);
        WorldUiLook.Label("Text", auto, "AUTO", 26f, Color.White, Vector2.Zero, new Vector2(86f, 40f));
        item.autoCollectionContainer = auto.GameObject;
    }
}

/// <summary>Breathes the scale of a highlight in and out while it is shown.</summary>
internal sealed class PulseLoop : Component
{
    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(1.12f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Transform.KillTweens();
}
