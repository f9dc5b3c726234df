using System.Numerics;
using AdsManagment;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using GameResourcesSystem;
using QuorvelinSpace;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using Stages;
using Stations;
using WorldUISystem;

namespace Ravnix.UI;

/// <summary>One upgrade the rewarded offer gives: its catalogue row, the row and how the shop presents it.</summary>
public sealed record RVUpgrade(int Index, StageUpgrade Upgrade, StationTitle Title);

/// <summary>
/// The panel at the top of the upgrades shop that gives the next one or two Money-priced upgrades of the stage for
/// a rewarded ad ("rew_next_upgrade"). It shows from player level 2 on, never for a player without ads, and only
/// while there is something to offer; while it is hidden the shop's list takes its room. The upgrades a watched ad
/// pays are the ones offered at the press, each recorded once (one bought meanwhile is skipped), also when the ad
/// ends after the shop has closed.
/// </summary>
public sealed class RVUpgradeItem : Component
{
    public const string Placement = "rew_next_upgrade";
    public const string titleFormat = "Get {0} upgrades";

    /// <summary>The panel's height and the gap under it, in reference units.</summary>
    public const float PanelHeight = 300f;
    public const float Gap = 20f;

    public int targetLevel = 2;

    public Text? titleText;
    public Text? descriptionText;
    public readonly List<Image> icons = new();
    public UpgradesList? upgradeList;
    public Button? buttonUpgrade;
    public GameObject? adsIconTransform;
    public GameObject? mainContainer;

    /// <summary>The shop list's view, whose top moves down under the panel while it shows.</summary>
    public RectTransform? upgradeListView;
    public float listTopWhenHidden = 30f;

    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private StagesConfig? _stagesConfig;
    private readonly List<RVUpgrade> _upgrades = new();
    private bool _requestOpen;
    private bool _injected;

    /// <summary>The upgrades offered now, in catalogue order.</summary>
    public IReadOnlyList<RVUpgrade> Offered => _upgrades;

    public bool IsShown => mainContainer is { ActiveSelf: true };

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        buttonUpgrade?.OnClick.AddListener(OnGetClick);
        _injected = true;
        if (IsActiveAndEnabled) OnEnable();
    }

    // A window's content may be enabled before the window is injected; the offer starts listening once it is.
    private bool _listening;

    protected override void OnEnable()
    {
        if (!_injected || _listening) return;
        _listening = true;
        _upgradesController.OnUpgrade += OnUpgrade;
        SetItems();
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        _upgradesController.OnUpgrade -= OnUpgrade;
    }

    public void OnUpgrade(UpgradeType upgrade, StationType station, float value) => SetItems();

    public bool IsBlockedStation(StationType station) => station != StationType.None && !_buildingsController.IsBuilded(station);

    /// <summary>Recomputes the offer: the first two Money-priced rows not bought whose station is built (or the whole stage's).</summary>
    public void SetItems()
    {
        Hide();
        if (_progressController.CurrentLevel < targetLevel || QuorvelinManager.noAds) return;
        _upgrades.Clear();
        var upgrades = _stagesConfig?.GetStageBalance(_progressController.CurrentStage).Upgrades;
        for (int index = 0; upgrades is not null && index < upgrades.GetUpgradeCount && _upgrades.Count < 2; index++)
        {
            var row = upgrades.GetStageUpgrade(index);
            if (row.ResourceType != Resource.Money || _upgradesController.AvialableUpgrade(index) || IsBlockedStation(row.StationType)) continue;
            _upgrades.Add(new RVUpgrade(index, row, upgrades.GetUpgradeTitle(row.UpgradeType).GetTitle(row.StationType)));
        }
        if (_upgrades.Count > 0) Show();
        if (buttonUpgrade is not null) buttonUpgrade.Interactable = _adsManager.AvialableRewarded(Placement);
    }

    public void Show()
    {
        Fill();
        mainContainer?.SetActive(true);
        if (upgradeListView is not null) upgradeListView.OffsetMax = new Vector2(upgradeListView.OffsetMax.X, -(listTopWhenHidden + PanelHeight + Gap));
    }

    public void Hide()
    {
        mainContainer?.SetActive(false);
        if (upgradeListView is not null) upgradeListView.OffsetMax = new Vector2(upgradeListView.OffsetMax.X, -listTopWhenHidden);
    }

    public void Fill()
    {
        foreach (var icon in icons) icon.GameObject.SetActive(false);
        if (titleText is not null) titleText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, titleFormat, _upgrades.Count);
        var description = new System.Text.StringBuilder();
        for (int k = 0; k < _upgrades.Count; k++)
        {
            var offer = _upgrades[k];
            if (k < icons.Count)
            {
                icons[k].Color = BubbleIconPainter.AccentOf(offer.Upgrade.StationType);
                icons[k].GameObject.SetActive(true);
            }
            var title = offer.Title;
            if (title.DescriptionFormat is not null) title.DescriptionFormat = title.DescriptionFormat.Replace("\r\n", " ").Replace('\n', ' ');
            description.Append(UpgradeItem.Description(offer.Upgrade, title)).Append('\n');
        }
        if (descriptionText is not null) descriptionText.Content = description.ToString().TrimEnd('\n');
        adsIconTransform?.SetActive(_adsDataController.UsedFreePlacement(Placement));
    }

    public void OnGetClick()
    {
        _hapticService.Light();
        // One request at a time: a second press before the first ad has answered would ask for the same upgrades again.
        if (_requestOpen || _upgrades.Count == 0) return;
        _requestOpen = true;
        var offered = _upgrades.ToArray();
        _adsManager.ShowRewarded(Placement, () => Claim(offered), () => _requestOpen = false);
    }

    private void Claim(RVUpgrade[] offered)
    {
        _requestOpen = false;
        if (IsDestroyed) return;
        foreach (var offer in offered)
        {
            if (_upgradesController.AvialableUpgrade(offer.Index)) continue;
            _upgradesController.AddUpgrade(offer.Index, offer.Upgrade.UpgradeType, offer.Upgrade.StationType, offer.Upgrade.Value);
            HideRow(offer.Index);
        }
        SetItems();
    }

    // While the shop is shown the row slides out; a shop closed meanwhile frees it at once, so it is gone when the shop opens again.
    private void HideRow(int index)
    {
        if (upgradeList is null) return;
        if (upgradeList.IsActiveAndEnabled)
        {
            upgradeList.HideAnimationByIndex(index);
            return;
        }
        foreach (var item in upgradeList.Items)
            if (item.IsBusy && item.Index == index) item.Hide();
    }

    /// <summary>Builds the panel at the top of <paramref name="body"/>: two icons, the title and the lines, and the ad button.</summary>
    public static RVUpgradeItem Build(GameObject owner, RectTransform body, UpgradesList list, RectTransform listView)
    {
        var panel = UiKit.Box("Upgrade offer", body, UiTheme.PanelWhite, UiTheme.RowRadius, catchesHits: true);
        panel.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-60, PanelHeight));
        var item = owner.AddComponent<RVUpgradeItem>();
        item.mainContainer = panel.GameObject;
        item.upgradeList = list;
        item.upgradeListView = listView;
        for (int k = 0; k < 2; k++)
        {
            var icon = UiKit.Box("Offer icon " + k, panel.Rect, Color.White, UiTheme.RowRadius);
            icon.Sprite = UiIcons.Get(UiIcon.Upgrade);
            icon.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24 + k * 60, -24 - k * 60), new Vector2(100, 100));
            item.icons.Add(icon);
        }
        var title = UiKit.Label("Offer title", panel.Rect, "", UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        title.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(210, -20), new Vector2(-230, 60));
        item.titleText = title;
        var description = UiKit.Label("Offer description", panel.Rect, "", UiTheme.SmallText, UiTheme.SoftInk, alignment: Alignment.UpperLeft);
        description.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(210, -86), new Vector2(-230, 90));
        description.Wrap = true;
        item.descriptionText = description;
        var button = UiKit.Button(panel.Rect, "Get free", ButtonStyle.Ad, UiTheme.BodyText, name: "Get upgrades button");
        button.Rect.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 20), new Vector2(340, 100));
        item.buttonUpgrade = button.Button;
        item.adsIconTransform = button.VideoIcon?.GameObject;
        panel.GameObject.SetActive(false);
        return item;
    }
}
