/*
 * Shop window for the current stage's upgrades, where each row stands for one catalogue entry.
 * Build creates the rows, Init wires their buttons, and Show calls Refresh, which picks the
 * entries to offer and stores their catalogue indices in _shown. A press goes to OnClickBuy, which
 * turns its slot back into a catalogue index through _shown, buys, and refreshes again so the next
 * entry moves up. Build must therefore run before Init, and _shown must stay in step with rows.
 */
using System.Globalization;
using System.Numerics;
using Engine.DI;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using Stages;
using Stations;

namespace Ravnix.UI;

/// <summary>
/// The stage upgrades shop: the first rows of the stage's catalogue not bought yet whose station is built,
/// each with its price; a press on an affordable row records the upgrade and spends its price.
/// </summary>
public sealed class UpgradesUI : BaseUIBehaviour
{
    public const int RowCount = 5;

    public Button? buttonClose;
    public readonly List<KitRow> rows = new();

    [Inject] private GameProgressController _progressController = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private StagesConfig? _stagesBalance;
    /// <summary>
    /// Maps a row's slot to its catalogue index; Refresh rewrites it on each pass, with -1 for a
    /// hidden row.
    /// </summary>
    private readonly int[] _shown = new int[RowCount];

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        buttonClose?.OnClick.AddListener(Hide);
        for (int i = 0; i < rows.Count; i++)
        {
            // A copy for each pass: the lambda would otherwise share i, which has grown to
            // rows.Count by the time of a press, an index past the end of _shown.
            int slot = i;
            rows[i].PriceButton.Button.OnClick.AddListener(() => OnClickBuy(slot));
        }
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    /// <summary>The catalogue indices the rows show, in order; -1 for an empty row.</summary>
    public IReadOnlyList<int> ShownUpgrades => _shown;

    public void OnClickBuy(int slot)
    {
        _hapticService.Light();
        var upgrades = Catalogue();
        int index = _shown[slot];
        // Here AvialableUpgrade returning true means the upgrade is already recorded, so such a
        // row is not sold twice.
        if (upgrades is null || index < 0 || _upgradesController.AvialableUpgrade(index)) return;
        var row = upgrades.GetStageUpgrade(index);
        // The balance is checked again at the press, since the button's state dates from the last
        // Refresh.
        if (_resourcesDataController.GetCount(row.ResourceType) < row.Price) return;
        _upgradesController.AddUpgrade(index, row.UpgradeType, row.StationType, row.Value);
        _resourcesDataController.AddResource(row.ResourceType, -row.Price);
        Refresh();
    }

    private UpgradesConfig? Catalogue() => _stagesBalance?.GetStageBalance(_progressController.CurrentStage).Upgrades;

    private void Refresh()
    {
        var upgrades = Catalogue();
        int slot = 0;
        // Slots fill without gaps while i walks the catalogue: with four entries, 0 bought and 2
        // waiting for its station, slot 0 shows 1, slot 1 shows 3, and the rest are hidden.
        for (int i = 0; upgrades is not null && i < upgrades.GetUpgradeCount && slot < rows.Count; i++)
        {
            var row = upgrades.GetStageUpgrade(i);
            if (_upgradesController.AvialableUpgrade(i)) continue;
            if (row.StationType != StationType.None && !_buildingsController.IsBuilded(row.StationType)) continue;
            var title = upgrades.GetUpgradeTitle(row.UpgradeType);
            // Without a titles table the default leaves both texts null, so the type and station
            // names and the bare value are shown instead.
            var names = title.titles is null ? default : title.GetTitle(row.StationType);
            var view = rows[slot];
            view.Title.Content = string.IsNullOrEmpty(names.Title) ? row.UpgradeType + " " + row.StationType : names.Title;
            string value = row.Value.ToString(CultureInfo.InvariantCulture);
            view.Description.Content = string.IsNullOrEmpty(names.DescriptionFormat) ? value : string.Format(CultureInfo.InvariantCulture, names.DescriptionFormat, value);
            view.PriceButton.Label.Content = row.Price <= 0 ? "Free" : NumberConverter.Format(row.Price);
            view.PriceIcon.Sprite = UiIcons.For(row.ResourceType);
            view.PriceButton.Button.Interactable = _resourcesDataController.GetCount(row.ResourceType) >= row.Price;
            view.Background.GameObject.SetActive(true);
            _shown[slot++] = i;
        }
        for (; slot < rows.Count; slot++)
        {
            _shown[slot] = -1;
            rows[slot].Background.GameObject.SetActive(false);
        }
    }

    /// <summary>Makes the window's parts once: a panel over a dim layer with the rows one under another.</summary>
    public void Build()
    {
        // The content object marks a finished build, so a second call adds no duplicate rows.
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 10);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        UiKit.Box("Scrim", root, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();
        var panel = UiKit.Panel(root, "Upgrades", new Vector2(960, 1100));
        buttonClose = panel.CloseButton;
        for (int i = 0; i < RowCount; i++)
        {
            var row = UiKit.Row(panel.Body, UiIcons.Get(UiIcon.Upgrade), "", "", "", iconTint: UiTheme.Go);
            // Rows hang from the panel's top edge: the first starts 40 units down and each next
            // one RowHeight + 20 lower, so row 2 starts at 80 + 2 * RowHeight.
            row.Background.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40 - i * (UiTheme.RowHeight + 20)), new Vector2(-60, UiTheme.RowHeight));
            rows.Add(row);
        }
        UiKit.AnswerKeys(content, null, buttonClose);
    }
}
