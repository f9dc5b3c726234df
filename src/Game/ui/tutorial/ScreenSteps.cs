using Engine.DI;
using Engine.UI;
using TasksSystem;
using TutorialSystem;

namespace Ravnix.UI;

/// <summary>The hint of a claimable quest: the card that became claimable is lit and pointed at until its claim starts.</summary>
public sealed class ClaimQuestRewardStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.2f;

    public TaskItem? taskItem;

    [Inject] private TaskSystem _taskSystem = null!;
    [Inject] private MenuUI _menuUI = null!;

    protected override void OnEnable() => _taskSystem.OnCompleted += OnCompleted;

    protected override void OnDisable()
    {
        _taskSystem.OnCompleted -= OnCompleted;
        Watch(null);
    }

    protected override bool CanCompleteStep => taskItem is { CanClaim: true } && NoBlockingWindow;

    public override bool IsComplete => _isComplete;

    private void OnCompleted()
    {
        // The card is chosen while the step waits neither in the queue nor on screen, so the hole stays on the card it was queued for.
        if (!_tutorialManager.IsPending(this))
            Watch(_menuUI.GetPanel<LevelUI>()?.tasksPanel?.GetCompletedTaskItem());
        if (taskItem is not null) Queue(Delay);
    }

    private void Watch(TaskItem? item)
    {
        if (ReferenceEquals(item, taskItem)) return;
        if (taskItem is not null) taskItem.OnClickedClaim -= Complete;
        taskItem = item;
        if (item is null) return;
        item.OnClickedClaim += Complete;
        var target = item.buttonClaim?.Rect ?? RectTransform.Of(item.GameObject);
        highlight = new TutorialHighlight(target, padding: 6f, radius: 20f);
        handTargetTransform = target;
    }

    protected override void OnShow() => _windows?.Hide(TutorialWindow.Upgrades);
}

/// <summary>The hint of an affordable stage upgrade: the hand points at the main screen's shop button until the shop opens.</summary>
public sealed class OpenUpgradesStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.5f;

    public UpgradeButton? upgradeButton;

    [Inject]
    public void Construct(MenuUI menuUI)
    {
        upgradeButton ??= menuUI.GetPanel<LevelUI>()?.upgradeButton;
        var target = upgradeButton?.button?.Rect;
        highlight ??= new TutorialHighlight(target, padding: 6f, radius: 24f);
        handTargetTransform ??= target;
    }

    protected override void OnEnable()
    {
        if (upgradeButton is null) return;
        upgradeButton.OnAvialableUpgrade += OnAvialableUpgrade;
        upgradeButton.OnOpenUpgrades += Complete;
    }

    protected override void OnDisable()
    {
        if (upgradeButton is null) return;
        upgradeButton.OnAvialableUpgrade -= OnAvialableUpgrade;
        upgradeButton.OnOpenUpgrades -= Complete;
    }

    protected override bool CanCompleteStep => upgradeButton is { AvialableUpgrades: true } && NoBlockingWindow;

    public override bool IsComplete => _isComplete;

    private void OnAvialableUpgrade() => Queue(Delay);

    protected override void OnShow()
    {
    }
}

/// <summary>
/// The hint inside the open shop: the first row the player can buy is scrolled to, lit and pointed at; the list does
/// not scroll while it shows. Any bought stage upgrade completes it, and when it ends the shop closes.
/// </summary>
public sealed class StageUpgradeStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.2f;

    public UpgradesList? upgradesList;
    public ScrollRect? scrollRect;

    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private MenuUI _menuUI = null!;
    private UpgradeItem? _currentItem;

    public UpgradeItem? CurrentItem => _currentItem;

    [Inject]
    public void Construct(MenuUI menuUI)
    {
        upgradesList ??= menuUI.GetPanel<UpgradesUI>()?.upgradesList;
        scrollRect ??= upgradesList?.scrollRect;
    }

    protected override void OnEnable()
    {
        if (upgradesList is not null) upgradesList.OnRefreshed += OnRefreshed;
        _upgradesController.OnUpgrade += OnUpgrade;
    }

    protected override void OnDisable()
    {
        if (upgradesList is not null) upgradesList.OnRefreshed -= OnRefreshed;
        _upgradesController.OnUpgrade -= OnUpgrade;
        SetScrolling(true);
    }

    protected override bool CanCompleteStep => upgradesList?.GetFirstAvialableItem() is not null && _menuUI.IsShowed<UpgradesUI>() &&
        !IsShown(TutorialWindow.LevelUp) && !IsShown(TutorialWindow.Expansion) && !IsShown(TutorialWindow.DailyGift);

    public override bool IsComplete => _isComplete;

    private void OnRefreshed()
    {
        if (upgradesList?.GetFirstAvialableItem() is not { } item) return;
        // The row of a step already queued or shown stays its target.
        if (!_tutorialManager.IsPending(this))
        {
            _currentItem = item;
            var button = item.GetButtonTransform;
            highlight = new TutorialHighlight(item.TutorialHighlight ?? button, padding: 4f, radius: 18f);
            handTargetTransform = button;
        }
        Queue(Delay);
    }

    private void OnUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        Complete();
        SetScrolling(true);
    }

    protected override void OnShow()
    {
        SetScrolling(false);
        if (_currentItem is not null) upgradesList?.RedirectTo(_currentItem, true);
    }

    public override void Hide()
    {
        base.Hide();
        SetScrolling(true);
        _menuUI.Hide<UpgradesUI>();
    }

    private void SetScrolling(bool on)
    {
        if (scrollRect is not null) scrollRect.Vertical = on;
    }
}

/// <summary>The hints of the main screen, the shop and the daily gift in the stage, and their kinds in the hint queue's table.</summary>
public sealed class ScreenHints : Engine.Scenes.Component
{
    [Inject]
    public void Construct(TutorialManager manager)
    {
        manager.AddStepPair(typeof(ClaimQuestRewardStep), TutorialStepType.ClaimQuestReward);
        manager.AddStepPair(typeof(OpenUpgradesStep), TutorialStepType.OpenUpgrades);
        manager.AddStepPair(typeof(StageUpgradeStep), TutorialStepType.UpgradeStage);
        manager.AddStepPair(typeof(OpenDailyGiftStep), TutorialStepType.OpenDailyGift);
        manager.AddStepPair(typeof(ClaimDailyRewardStep), TutorialStepType.ClaimDailyReward);
    }

    public static ScreenHints Build(Ravnix.Boot.StageBuilder stage)
    {
        var hints = stage.Add<ScreenHints>("ScreenHints");
        hints.GameObject.AddComponent<ClaimQuestRewardStep>();
        hints.GameObject.AddComponent<OpenUpgradesStep>();
        hints.GameObject.AddComponent<StageUpgradeStep>();
        hints.GameObject.AddComponent<OpenDailyGiftStep>();
        hints.GameObject.AddComponent<ClaimDailyRewardStep>();
        return hints;
    }
}
