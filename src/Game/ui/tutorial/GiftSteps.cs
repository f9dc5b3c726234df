using DailyGiftSystem;
using Engine.DI;
using TutorialSystem;

namespace Ravnix.UI;

/// <summary>
/// The hint of a waiting daily gift: the main screen's Gift button is lit and pointed at until the player opens the
/// calendar. It comes only once the button works at the player's level, so the hole never sits on a button that refuses.
/// </summary>
public sealed class OpenDailyGiftStep : FadeWithHandTutorialStep
{
    public const float Delay = 3f;

    public DailyGiftButton? dailyGiftButton;
    public ButtonLevelBlocker? buttonLevelBlocker;

    // Unbound in a stage without the calendar: then no gift ever waits.
    [Inject(Optional = true)] private IDailyGiftManager? _dailyGiftManager = null;
    [Inject] private GameProgressController _progressController = null!;

    [Inject]
    public void Construct(MenuUI menuUI)
    {
        var screen = menuUI.GetPanel<LevelUI>();
        dailyGiftButton ??= screen?.dailyGiftButton;
        buttonLevelBlocker ??= screen?.dailyGiftBlocker;
        var target = dailyGiftButton?.button?.Rect;
        highlight ??= new TutorialHighlight(target, padding: 6f, radius: 24f);
        handTargetTransform ??= target;
    }

    protected override void OnEnable()
    {
        _progressController.OnLevelUp += OnTrigger;
        if (dailyGiftButton is null) return;
        dailyGiftButton.OnEnabled += OnTrigger;
        dailyGiftButton.OnOpened += Complete;
    }

    protected override void OnDisable()
    {
        _progressController.OnLevelUp -= OnTrigger;
        if (dailyGiftButton is null) return;
        dailyGiftButton.OnEnabled -= OnTrigger;
        dailyGiftButton.OnOpened -= Complete;
    }

    protected override void Start()
    {
        if (CanComplete) Queue(Delay);
    }

    private bool GiftWaits => _dailyGiftManager is { IsAvialableAwards: true };

    protected override bool CanCompleteStep => buttonLevelBlocker is { IsAvailable: true } && GiftWaits &&
        !IsShown(TutorialWindow.Upgrades) && !IsShown(TutorialWindow.LevelUp) && !IsShown(TutorialWindow.DailyGift);

    public override bool IsComplete => _isComplete;

    private void OnTrigger()
    {
        if (GiftWaits) Queue(Delay);
    }

    protected override void OnShow()
    {
    }
}

/// <summary>
/// The hint inside the open calendar while a gift waits: its Claim button is lit and pointed at until a day is claimed.
/// Once it has seen a claim it is not asked for again while its scene lives.
/// </summary>
public sealed class ClaimDailyRewardStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.2f;

    public DailyGiftUI? dailyGiftUI;

    [Inject(Optional = true)] private IDailyGiftManager? _dailyGiftManager = null;

    [Inject]
    public void Construct(MenuUI menuUI)
    {
        dailyGiftUI ??= menuUI.GetPanel<DailyGiftUI>();
        var target = dailyGiftUI?.buttonClaim?.Rect;
        highlight ??= new TutorialHighlight(target, padding: 6f, radius: 24f);
        handTargetTransform ??= target;
    }

    protected override void OnEnable()
    {
        if (dailyGiftUI is not null) dailyGiftUI.OnShow += OnShowWindow;
        if (_dailyGiftManager is not null) _dailyGiftManager.OnClaimed += Complete;
    }

    protected override void OnDisable()
    {
        if (dailyGiftUI is not null) dailyGiftUI.OnShow -= OnShowWindow;
        if (_dailyGiftManager is not null) _dailyGiftManager.OnClaimed -= Complete;
    }

    protected override bool CanCompleteStep => dailyGiftUI is { IsShowed: true } && _dailyGiftManager is { IsAvialableAwards: true };

    public override bool IsComplete => _isComplete;

    private void OnShowWindow()
    {
        if (!_isComplete && CanComplete) Queue(Delay);
    }

    protected override void OnShow()
    {
    }
}
