using System.Globalization;
using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.Systems.Sounds;
using Ravnix.UI.Kit;
using Stages;
using Stations;
using WorldUISystem;

namespace Ravnix.UI;

/// <summary>
/// One row of the stage upgrades shop: a catalogue row not bought yet, with icon, title, description and a
/// buy button that shows the price, or the station to build first. A press on the button while it can buy
/// records the upgrade, pays and slides the row out; a press while it cannot shakes it and, a moment later
/// unless the list is dragged meanwhile, says why in a toast.
/// </summary>
public sealed class UpgradeItem : Component
{
    public const string NotEnoughText = "Not enough resources!";
    public const string FreeText = "Free";

    /// <summary>A little taller than a plain kit row, so a two-line description fits under the title.</summary>
    public const float RowHeight = UiTheme.RowHeight + 24f;

    /// <summary>How far right the row's content slides as it leaves, in reference units.</summary>
    public const float SlideOut = 1024f;

    /// <summary>Seconds after a refused press before its toast shows (unscaled), so a drag of the list can drop it.</summary>
    public const float PopupDelay = 0.04f;

    public Image? iconImage;
    public Text? titleText;
    public Text? descriptionText;
    public Image? resourceImage;
    public Text? priceText;
    public Text? stationTargetText;
    public LayoutElement? layoutElement;
    public ButtonAnimation? buttonAnimation;
    public GlowAnimation? glowAnimation;
    public Button? buttonUpgrade;
    public RectTransform? mainContainer;
    public GameObject? priceContainer;
    public GameObject? stationBlockContainer;
    public Vector2 defaultPreferredSize = new(880, RowHeight);

    /// <summary>Where the toasts of refused presses go; the list hands the stage's notifier over while a stage is loaded.</summary>
    public Action<Vector2, string>? notify;

    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private StagesConfig? _stagesBalance;
    private int _index = -1;
    private StageUpgrade _upgrade = new();
    private StationTitle _stationTitle;
    private Sequence? _sequenceHide;
    private Action? _onHide;
    private BlockPopupOnSwipe? _blockPopupOnSwipe;
    private bool _subscribed;

    /// <summary>
    /// Set by the press that buys the row and kept until it is shown again: the row stays pressable-looking for
    /// nothing while it slides out, so a quick second press cannot buy the same catalogue row twice.
    /// </summary>
    private bool _bought;

    public RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>What the tutorial lights up to point at this row.</summary>
    public RectTransform? TutorialHighlight => mainContainer;

    public RectTransform? GetButtonTransform => buttonUpgrade?.Rect;

    public bool IsBusy => GameObject.ActiveSelf;
    public int Index => _index;
    public double Price => _upgrade.Price;
    public UpgradeType UpgradeType => _upgrade.UpgradeType;
    public StationType StationType => _upgrade.StationType;

    /// <summary>Whether the buy press of this row has been taken and the row is on its way out.</summary>
    public bool IsBought => _bought;

    public bool IsBlockedStation => _upgrade.StationType != StationType.None && !_buildingsController.IsBuilded(_upgrade.StationType);

    /// <summary>The balance covers the price (a price of 0 or less always) and the row's station stands.</summary>
    public bool CanBuy => _resourcesDataController.GetCount(_upgrade.ResourceType) >= _upgrade.Price && !IsBlockedStation;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    protected override void Awake() => buttonUpgrade?.OnClick.AddListener(OnUpgradeClick);

    protected override void OnEnable()
    {
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable += OnClickNotInteractable;
    }

    protected override void OnDisable()
    {
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable -= OnClickNotInteractable;
    }

    protected override void OnDestroy()
    {
        buttonUpgrade?.OnClick.RemoveListener(OnUpgradeClick);
        Unsubscribe();
        _sequenceHide?.Kill();
    }

    /// <summary>Binds the row to catalogue row <paramref name="index"/> and puts it in use; <paramref name="onHide"/> runs each time it is hidden.</summary>
    public void Show(int index, StageUpgrade upgrade, StationTitle title, Action? onHide)
    {
        _index = index;
        _upgrade = upgrade;
        _stationTitle = title;
        _onHide = onHide;
        _bought = false;
        if (!_subscribed)
        {
            _resourcesDataController.OnResourceChange += OnResourceChanged;
            _subscribed = true;
        }
        if (layoutElement is not null)
        {
            layoutElement.PreferredWidth = defaultPreferredSize.X;
            layoutElement.PreferredHeight = defaultPreferredSize.Y;
        }
        if (buttonUpgrade is not null)
        {
            _blockPopupOnSwipe = buttonUpgrade.GetComponent<BlockPopupOnSwipe>() ?? buttonUpgrade.GameObject.AddComponent<BlockPopupOnSwipe>();
            _blockPopupOnSwipe.Init(RefusalToast);
        }
        Fill();
        if (mainContainer is not null)
        {
            mainContainer.KillTweens();
            mainContainer.Transform.KillTweens();
            mainContainer.AnchoredPosition = Vector2.Zero;
            mainContainer.Transform.LocalScale = Vector3.One;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Writes the icon and the texts of the bound catalogue row.</summary>
    public void Fill()
    {
        if (iconImage is not null) iconImage.Color = BubbleIconPainter.AccentOf(_upgrade.StationType);
        if (titleText is not null)
            titleText.Content = string.IsNullOrEmpty(_stationTitle.Title) ? FallbackTitle(_upgrade) : _stationTitle.Title;
        if (descriptionText is not null) descriptionText.Content = Description(_upgrade, _stationTitle);
        if (resourceImage is not null) resourceImage.Sprite = UiIcons.For(_upgrade.ResourceType);
        if (priceText is not null) priceText.Content = PriceText(_upgrade.Price);
        if (_upgrade.StationType != StationType.None && stationTargetText is not null)
            stationTargetText.Content = "Build " + StationName(_upgrade.StationType);
    }

    public static string PriceText(double price) => price > 0 ? NumberConverter.Format(price) : FreeText;

    /// <summary>The row's description format filled with its value; the bare value when the catalogue has no format.</summary>
    public static string Description(StageUpgrade upgrade, StationTitle title)
    {
        string value = upgrade.Value.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(title.DescriptionFormat)) return "+" + value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, title.DescriptionFormat, upgrade.Value);
        }
        catch (FormatException)
        {
            // A format with a stray brace is catalogue text gone wrong: show it as written rather than fail the row.
            return title.DescriptionFormat;
        }
    }

    /// <summary>What a row shows as its title when the catalogue has none for its kind and station.</summary>
    public static string FallbackTitle(StageUpgrade upgrade)
    {
        string kind = upgrade.UpgradeType switch
        {
            UpgradeType.AdditionalVisitor => "More visitors",
            UpgradeType.AdditionalWorker => "Extra worker",
            UpgradeType.Duration => "Faster service",
            UpgradeType.Profit => "Higher prices",
            _ => "Auto collect",
        };
        return upgrade.StationType == StationType.None ? kind : kind + ": " + upgrade.StationType;
    }

    public void Refill()
    {
        OnResourceChanged();
        CheckStationBlock();
    }

    public void Glow() => glowAnimation?.Play();

    /// <summary>The buy button can be pressed exactly while the row can be bought and was not bought already.</summary>
    public void OnResourceChanged()
    {
        if (buttonUpgrade is null) return;
        bool on = CanBuy && !_bought;
        if (buttonUpgrade.Interactable != on) buttonUpgrade.Interactable = on;
    }

    public void CheckStationBlock()
    {
        bool built = _upgrade.StationType == StationType.None || _buildingsController.IsBuilded(_upgrade.StationType);
        if (priceContainer is not null && priceContainer.ActiveSelf != built) priceContainer.SetActive(built);
        if (stationBlockContainer is not null && stationBlockContainer.ActiveSelf == built) stationBlockContainer.SetActive(!built);
    }

    /// <summary>
    /// The buy press: records the upgrade, then pays for it (so the listeners of the purchase act before the
    /// money is taken), then slides the row out. The first press locks the row: its button stops taking
    /// presses at once, and a press that still arrives while it leaves buys nothing.
    /// </summary>
    public void OnUpgradeClick()
    {
        if (_bought || !IsBusy || !CanBuy || _upgradesController.AvialableUpgrade(_index)) return;
        _bought = true;
        if (buttonUpgrade is not null) buttonUpgrade.Interactable = false;
        _hapticService.Light();
        _upgradesController.AddUpgrade(_index, _upgrade.UpgradeType, _upgrade.StationType, _upgrade.Value);
        _resourcesDataController.AddResource(_upgrade.ResourceType, -_upgrade.Price);
        HideAnimation(Hide);
    }

    /// <summary>A press on the button while it cannot buy: the toast that says why, unless the list is dragged first.</summary>
    public void OnClickNotInteractable()
    {
        if (buttonUpgrade is null || buttonUpgrade.Interactable) return;
        _blockPopupOnSwipe?.TryShowPopupWithDelay(PopupDelay);
    }

    public void CancelPendingPopup() => _blockPopupOnSwipe?.CancelPendingPopup();

    /// <summary>The text of the refusal toast now: build the station first, or not enough of the price; none for a row on its way out.</summary>
    public string? RefusalText()
    {
        if (_bought) return null;
        if (IsBlockedStation) return "Build a\n" + StationName(_upgrade.StationType) + "!";
        if (!CanBuy) return NotEnoughText;
        return null;
    }

    private void RefusalToast()
    {
        if (RefusalText() is not { } text || buttonUpgrade is null) return;
        // At the button's height over the middle of the row: the button stands at the screen's right edge,
        // where a toast as wide as the list would be cut off.
        var button = buttonUpgrade.Rect;
        var row = mainContainer ?? Rect;
        var at = button.Transform.TransformPoint(new Vector3(button.Rect.Center, 0f));
        var middle = row.Transform.TransformPoint(new Vector3(row.Rect.Center, 0f));
        notify?.Invoke(new Vector2(middle.X, at.Y), text);
    }

    /// <summary>
    /// The row's way out: its content slides right, then the row collapses so the rows below move up.
    /// <paramref name="completed"/> runs when that ends, and also when it is cut short (a second hide, or every
    /// tween stopped on the move to the next stage).
    /// </summary>
    public void HideAnimation(Action completed)
    {
        SoundController.PlaySoundWithSoundDelay(SoundName.StageUpgrade, 0f);
        _sequenceHide?.Kill();
        var sequence = Tweens.Sequence();
        _sequenceHide = sequence;
        if (mainContainer is not null)
        {
            mainContainer.KillTweens();
            mainContainer.AnchoredPosition = Vector2.Zero;
            sequence.Append(mainContainer.TweenAnchorPosX(SlideOut, 0.2f));
        }
        else
        {
            sequence.AppendInterval(0.2f);
        }
        if (layoutElement is not null) sequence.Append(layoutElement.TweenPreferredSize(Vector2.Zero, 0.1f));
        else sequence.AppendInterval(0.1f);
        bool ran = false;
        void Finish()
        {
            if (ran) return;
            ran = true;
            if (_sequenceHide == sequence) _sequenceHide = null;
            completed();
        }
        sequence.OnComplete(Finish).OnKill(Finish).SetTarget(this);
    }

    /// <summary>Frees the row: it stops listening to the balance, goes inactive and runs its hide action (the list's re-sort).</summary>
    public void Hide()
    {
        Unsubscribe();
        GameObject.SetActive(false);
        _onHide?.Invoke();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _resourcesDataController.OnResourceChange -= OnResourceChanged;
        _subscribed = false;
    }

    private string StationName(StationType station) =>
        _stagesBalance?.GetStageBalance(_progressController.CurrentStage).StationsConfig.GetStationBalance(station).Name is { Length: > 0 } name
            ? name
            : station.ToString();

    /// <summary>The row's look: a kit list row whose content can slide out, and a buy button showing the price or the station to build.</summary>
    public static Template CreateTemplate() => new("UpgradeItem", parent =>
    {
        var rect = RectTransform.Create("UpgradeItem", parent);
        rect.SizeDelta = new Vector2(880, RowHeight);
        var layout = rect.GameObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = RowHeight;
        var item = rect.GameObject.AddComponent<UpgradeItem>();
        item.layoutElement = layout;

        var main = UiKit.Fill("Main", rect);
        item.mainContainer = main;
        var row = UiKit.Row(main, UiIcons.Get(UiIcon.Upgrade), "", "", "");
        row.Background.Rect.StretchToParent();
        row.Background.GameObject.AddComponent<Mask>();
        item.iconImage = row.Icon;
        item.titleText = row.Title;
        item.descriptionText = row.Description;

        var buy = row.PriceButton;
        item.buttonUpgrade = buy.Button;
        var price = UiKit.Fill("Price", buy.Face.Rect);
        row.PriceIcon.Transform.SetParent(price.Transform, worldPositionStays: false);
        buy.Label.Transform.SetParent(price.Transform, worldPositionStays: false);
        item.priceContainer = price.GameObject;
        item.resourceImage = row.PriceIcon;
        item.priceText = buy.Label;

        var block = UiKit.Fill("Station block", buy.Face.Rect);
        var lockIcon = UiKit.Icon("Lock", block, UiIcon.Lock, 48);
        lockIcon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(48, 48));
        var target = UiKit.Label("Station", block, "", UiTheme.MinText, UiTheme.OnAccent, bold: true);
        target.Rect.Inset(66, 8, 0, 0);
        item.stationTargetText = target;
        item.stationBlockContainer = block.GameObject;
        block.GameObject.SetActive(false);

        var animation = buy.Button.GameObject.AddComponent<ButtonAnimation>();
        animation.parentButton = buy.Button;
        item.buttonAnimation = animation;

        var glow = UiKit.Box("Glow", row.Background.Rect, Engine.Core.Color.White.WithAlpha(0.45f));
        glow.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 0));
        var sweep = rect.GameObject.AddComponent<GlowAnimation>();
        sweep.glowRect = glow.Rect;
        sweep.mainContainerRect = main;
        item.glowAnimation = sweep;
        return rect.GameObject;
    });
}
