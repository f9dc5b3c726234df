using System.Globalization;
using System.Numerics;
using Engine.DI;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.SaveLoadSystem;
using Ravnix.UI.Kit;
using Stations;
using TasksSystem;

namespace Ravnix.UI;

/// <summary>
/// The stage expansion window, opened from the main screen's Expand button: it states what the stage asks
/// (every station at its top level and every quest chapter finished) and, when both hold at the moment it
/// opens, lets the player reset the stage and move on to the next one. What the stage built is dropped;
/// gems, the tutorial, the booster, the daily gift and the ads records stay. The last stage has no next
/// one: there the window says so and its button stays off.
/// </summary>
public sealed class ExpansionUI : BaseUIBehaviour
{
    public const string DefaultDescriptionFormat = "Upgrade every station to level {0} and finish every quest chapter to open the next stage.";
    public const string LastStageText = "This is the last stage: every station here is yours to finish. No further stage is open yet.";
    public const string ConditionsText = "All conditions must be met!";
    public const string LastStageToast = "There is no next stage yet!";

    public Text? descriptionText;
    public string descriptionFormat = DefaultDescriptionFormat;
    public ButtonAnimation? buttonAnimation;
    public Button? buttonExpand;
    public Button? buttonClose;

    /// <summary>Shows a toast at a screen point; the stage's notifier, which the stage's link to the main screen sets while a stage is loaded.</summary>
    public Action<Vector2, string>? notify;

    [Inject] private GameProgressController _progress = null!;
    [Inject] private GameBuildingsController _buildings = null!;
    [Inject] private ResourcesDataController _resources = null!;
    [Inject] private TasksDataController _tasks = null!;
    [Inject] private StationUpgradesController _upgrades = null!;
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;
    [Inject] private MenuUI _menuUI = null!;
    [Inject] private TaskSystem _taskSystem = null!;
    [Inject] private IHapticService _hapticService = null!;

    private StagesConfig? _stagesBalance;
    private TaskConfig? _taskConfig;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        _taskConfig = assetProvider.Load<TaskConfig>(AssetPath.TaskConfig);
    }

    /// <summary>The quest catalogue of the current stage.</summary>
    public StageChapters StageChapters => _taskConfig?.GetStageChapters(_progress.CurrentStage) ?? new StageChapters();

    /// <summary>The quest chapters the stage asks to finish.</summary>
    public int ChaptersCount => StageChapters.ChaptersCount;

    /// <summary>True on a stage after which the balance holds no further stage.</summary>
    public bool IsLastStage => _stagesBalance is null || _progress.CurrentStage >= _stagesBalance.stages.Count;

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        buttonExpand?.OnClick.AddListener(OnClickExpand);
        buttonClose?.OnClick.AddListener(OnClickHide);
    }

    protected override void OnEnable()
    {
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable += OnClickNotInteractable;
    }

    protected override void OnDisable()
    {
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable -= OnClickNotInteractable;
    }

    public override void Show()
    {
        base.Show();
        bool last = IsLastStage;
        if (descriptionText is not null)
            descriptionText.Content = last ? LastStageText : string.Format(CultureInfo.InvariantCulture, descriptionFormat, StationsOfStage?.MaxLevel ?? 0);
        // Frozen until the window opens again: nothing inside it can change either condition.
        if (buttonExpand is not null) buttonExpand.Interactable = !last && IsBuildingsUpgraded() && IsCompletedAllTasks();
    }

    /// <summary>Every station kind that the stage's balance lists is at its top level (one never built counts as level 1).</summary>
    public bool IsBuildingsUpgraded()
    {
        if (StationsOfStage is not { } stations) return false;
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (kind == StationType.None) continue;
            var balance = stations.stationBalances.Find(b => b.StationType == kind);
            if (balance is not null && _buildings.GetLevel(kind) < balance.MaxLevel) return false;
        }
        return true;
    }

    public bool IsCompletedAllTasks() => _tasks.ChaptersCompleted >= ChaptersCount;

    /// <summary>
    /// The stage reset, in its order. Every record it changes, and the next stage's number, reach the disk
    /// as one write: a run killed at any moment of it starts again either before the reset or after it.
    /// </summary>
    public void OnClickExpand()
    {
        // The button is off on the last stage; this also holds for a press that reached it some other way.
        if (IsLastStage) return;
        _hapticService.Light();
        _menuUI.Hide<LevelUI>();
        using (_saveLoadSystem.SaveTogether())
        {
            _taskSystem.RemoveAllTasks();
            _progress.ResetLevel();
            _buildings.Clear();
            _resources.ClearResource(Resource.Money);
            _tasks.Clear();
            _upgrades.Clear();
            TweenManager.For(Runtime).KillAll();
            _progress.NextStage();
        }
        Hide();
    }

    public void OnClickNotInteractable()
    {
        if (buttonExpand is null || buttonExpand.Interactable) return;
        var p = buttonExpand.Transform.Position;
        notify?.Invoke(new Vector2(p.X, p.Y), IsLastStage ? LastStageToast : ConditionsText);
    }

    public void OnClickHide()
    {
        _hapticService.Light();
        Hide();
    }

    private StationsConfig? StationsOfStage => _stagesBalance?.GetStageBalance(_progress.CurrentStage).StationsConfig;

    /// <summary>Makes the window's canvas, panel, text and buttons, once.</summary>
    public void Build()
    {
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 20);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        UiKit.Box("Scrim", root, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();

        var panel = UiKit.Panel(root, "Next stage", new Vector2(900, 820));
        buttonClose = panel.CloseButton;
        var body = panel.Body;
        UiKit.Icon("Expand icon", body, UiIcon.Expand, 200).Rect
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 200));
        descriptionText = UiKit.Label("Description", body, "", UiTheme.BodyText, UiTheme.Ink);
        descriptionText.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(-120, 240));

        var expand = UiKit.Button(body, "Expand", ButtonStyle.Go, name: "Next stage button");
        expand.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(480, UiTheme.ButtonHeight));
        buttonExpand = expand.Button;
        buttonAnimation = expand.Button.GameObject.AddComponent<ButtonAnimation>();
        buttonAnimation.parentButton = expand.Button;
        UiKit.AnswerKeys(content, buttonExpand, buttonClose);
    }
}
