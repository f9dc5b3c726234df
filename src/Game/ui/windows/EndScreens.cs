using System.Numerics;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Modules.Haptic;

namespace Ravnix.UI;

// Level-end screens kept as reusable pieces: a win and a lose screen, each with a twin that offers a rewarded
// bonus before the player may go on, a revive screen, and the score counter they credit Money with. The game's
// stations have no level end, so nothing opens them; their reward buttons give a pulse and ask for no ad.

/// <summary>A fading window whose parts pop in one after another each time it opens.</summary>
public class AnimatedPanelsScreenUI : BaseCanvasGroupUI
{
    public List<UIElementAppearData> panels = new();

    private CancellationTokenSource? _appear;

    public AnimatedPanelsScreenUI()
    {
        fadeTime = 0.5f;
        playOpenSound = true;
    }

    public override void Show()
    {
        base.Show();
        var source = CancellationSourceExtensions.Renew(ref _appear);
        Appear(source.Token).Forget();
    }

    public override void Hide()
    {
        StopElements();
        base.Hide();
    }

    public override void HideInstant()
    {
        StopElements();
        base.HideInstant();
        foreach (var panel in panels)
            if (panel.elementTransform is { } t) t.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _appear);

    private async Task Appear(CancellationToken token)
    {
        foreach (var panel in panels)
        {
            if (panel.elementTransform is not { } t) continue;
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
        }
        foreach (var panel in panels)
        {
            if (panel.elementTransform is not { } t) continue;
            await Runtime.Async.Delay(panel.appearElementDelay, realtime: true, cancellationToken: token);
            t.LocalScale = new Vector3(panel.startValue);
            t.TweenScale(panel.endValue, panel.appearElementTime).SetEase(panel.appearElementEase);
        }
    }

    private void StopElements()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _appear);
        foreach (var panel in panels) panel.elementTransform?.KillTweens();
    }
}

/// <summary>The common base of the level-end screens.</summary>
public class BaseEndScreenUI : AnimatedPanelsScreenUI
{
}

/// <summary>The win screen: Continue goes on to the next stage; its particle effects play while it opens.</summary>
public class WinUI : BaseEndScreenUI
{
    public Button? continueButton;
    public List<GameObject> effects = new();

    [Inject] protected GameProgressController _gameProgressController = null!;
    [Inject] protected IHapticService _hapticService = null!;

    public override void Init()
    {
        base.Init();
        continueButton?.OnClick.AddListener(OnContinueButtonClicked);
    }

    public override void Show()
    {
        base.Show();
        if (continueButton is not null) continueButton.Interactable = true;
        foreach (var effect in effects)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }

    public override void Hide()
    {
        base.Hide();
        if (continueButton is not null) continueButton.Interactable = false;
    }

    public virtual void OnContinueButtonClicked()
    {
        _hapticService.Light();
        Hide();
        _gameProgressController.NextStage();
    }
}

/// <summary>The lose screen: Restart loads the current stage again.</summary>
public class LoseUI : BaseEndScreenUI
{
    public Button? restartButton;

    [Inject] protected GameProgressController _gameProgressController = null!;
    [Inject] protected IHapticService _hapticService = null!;

    public override void Init()
    {
        base.Init();
        restartButton?.OnClick.AddListener(OnRestartButtonClicked);
    }

    public override void Show()
    {
        base.Show();
        if (restartButton is not null) restartButton.Interactable = true;
    }

    public override void Hide()
    {
        base.Hide();
        if (restartButton is not null) restartButton.Interactable = false;
    }

    public virtual void OnRestartButtonClicked()
    {
        _hapticService.Light();
        Hide();
        _gameProgressController.ToCurrentStage();
    }
}

/// <summary>
/// The reward offer of an end screen, shared by the win and lose twins: the reward button first, "No thanks" only
/// after <see cref="noThanksButtonShowDelay"/> seconds of game time, and once the reward was taken the screen's own
/// way on in their place.
/// </summary>
internal sealed class RewardChoice(Component owner, Button? rewardButton, Button? noThanksButton, Func<Button?> goOnButton)
{
    private CancellationTokenSource? _noThanks;

    public void Show(float delay)
    {
        if (rewardButton is not null)
        {
            rewardButton.Interactable = true;
            rewardButton.GameObject.SetActive(true);
        }
        noThanksButton?.GameObject.SetActive(false);
        goOnButton()?.GameObject.SetActive(false);
        var source = CancellationSourceExtensions.Renew(ref _noThanks);
        ShowNoThanks(delay, source.Token).Forget();
    }

    public void Hide()
    {
        if (rewardButton is not null) rewardButton.Interactable = false;
    }

    public void RewardedAdShown()
    {
        goOnButton()?.GameObject.SetActive(true);
        rewardButton?.GameObject.SetActive(false);
        Stop();
        noThanksButton?.GameObject.SetActive(false);
    }

    public void Stop() => CancellationSourceExtensions.CancelAndDispose(ref _noThanks);

    private async Task ShowNoThanks(float delay, CancellationToken token)
    {
        await owner.Runtime.Async.Delay(delay, cancellationToken: token);
        noThanksButton?.GameObject.SetActive(true);
    }
}

/// <summary>A win screen that offers a rewarded bonus before Continue.</summary>
public abstract class BaseRewardWinUI : WinUI
{
    public Button? rewardButton;
    public Button? noThanksButton;
    public float noThanksButtonShowDelay = 4f;

    private RewardChoice? _choice;

    private RewardChoice Choice => _choice ??= new RewardChoice(this, rewardButton, noThanksButton, () => continueButton);

    public override void Init()
    {
        base.Init();
        rewardButton?.OnClick.AddListener(OnRewardButtonClicked);
        noThanksButton?.OnClick.AddListener(NoThanksButtonClicked);
    }

    public override void Show()
    {
        base.Show();
        Choice.Show(noThanksButtonShowDelay);
    }

    public override void Hide()
    {
        base.Hide();
        Choice.Hide();
    }

    public virtual void NoThanksButtonClicked() => OnContinueButtonClicked();

    public virtual void OnRewardedAdShown() => Choice.RewardedAdShown();

    public abstract void OnRewardButtonClicked();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _choice?.Stop();
    }
}

/// <summary>A lose screen that offers a rewarded bonus before Restart.</summary>
public abstract class BaseRewardLoseUI : LoseUI
{
    public Button? rewardButton;
    public Button? noThanksButton;
    public float noThanksButtonShowDelay = 4f;

    private RewardChoice? _choice;

    private RewardChoice Choice => _choice ??= new RewardChoice(this, rewardButton, noThanksButton, () => restartButton);

    public override void Init()
    {
        base.Init();
        rewardButton?.OnClick.AddListener(OnRewardButtonClicked);
        noThanksButton?.OnClick.AddListener(OnNoThanksButtonClicked);
    }

    public override void Show()
    {
        base.Show();
        Choice.Show(noThanksButtonShowDelay);
    }

    public override void Hide()
    {
        base.Hide();
        Choice.Hide();
    }

    public virtual void OnNoThanksButtonClicked() => OnRestartButtonClicked();

    public virtual void OnRewardedAdShown() => Choice.RewardedAdShown();

    public abstract void OnRewardButtonClicked();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _choice?.Stop();
    }
}

/// <summary>A win screen that counts a score of 100 up after a pause and credits it.</summary>
public sealed class GetRewardWinUI : WinUI
{
    public UILevelScore? score;
    public float scoreAnimationDelay = 1f;

    public override void Show()
    {
        base.Show();
        score?.AnimateScore(scoreAnimationDelay);
        score?.SetScore(100);
    }
}

/// <summary>A win screen whose score of 100 becomes 200 after a rewarded ad.</summary>
public sealed class GetX3RewardWinUI : BaseRewardWinUI
{
    public UILevelScore? score;
    public float scoreAnimationDelay = 1f;

    public override void Show()
    {
        base.Show();
        score?.AnimateScore(scoreAnimationDelay);
        score?.SetScore(100);
    }

    public override void OnRewardedAdShown()
    {
        base.OnRewardedAdShown();
        score?.AnimateScore(scoreAnimationDelay);
        score?.SetScore(200);
    }

    public override void OnRewardButtonClicked() => _hapticService.Light();
}

/// <summary>A lose screen whose score of 100 becomes 200 after a rewarded ad.</summary>
public sealed class GetX3RewardLoseUI : BaseRewardLoseUI
{
    public UILevelScore? score;
    public float scoreAnimationDelay = 1f;

    public override void Show()
    {
        base.Show();
        score?.AnimateScore(scoreAnimationDelay);
        score?.SetScore(100);
    }

    public override void OnRewardedAdShown()
    {
        base.OnRewardedAdShown();
        score?.AnimateScore(scoreAnimationDelay);
        score?.SetScore(200);
    }

    public override void OnRewardButtonClicked() => _hapticService.Light();
}

/// <summary>A lose screen with a revive countdown: Restart only closes it; "No thanks" reloads the stage.</summary>
public sealed class ReviveLoseUI : BaseRewardLoseUI
{
    public ReviveTimerUI? reviveTimerUI;

    public override void Show()
    {
        base.Show();
        reviveTimerUI?.StartTimer();
    }

    public override void OnRestartButtonClicked()
    {
        _hapticService.Light();
        Hide();
    }

    public override void OnNoThanksButtonClicked()
    {
        _hapticService.Light();
        Hide();
        _gameProgressController.ToCurrentStage();
        reviveTimerUI?.StopTimer();
    }

    public override void OnRewardedAdShown()
    {
        base.OnRewardedAdShown();
        reviveTimerUI?.StopTimer();
    }

    public override void OnRewardButtonClicked() => _hapticService.Light();
}
