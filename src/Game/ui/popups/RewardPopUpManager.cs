using AdsManagment;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Stations;

namespace Ravnix.UI;

/// <summary>A timed offer as the scheduler sees it: whether it is open and whether it agrees to open now.</summary>
public interface IRewardPopUp
{
    bool IsShowed { get; }

    bool CanShow { get; }
}

/// <summary>The window of a timed offer: shown only by the scheduler, which waits until it is closed.</summary>
public abstract class RewardPopUp : BaseUIBehaviour, IRewardPopUp
{
    protected RewardPopUp() => playOpenSound = true;

    /// <summary>Whether the offer has something to give now; the scheduler keeps counting down while it has not.</summary>
    public abstract bool CanShow { get; }
}

/// <summary>One offer of the scheduler: its window, the seconds between two offers and the player level it waits for.</summary>
[Serializable]
public sealed class RewardPanel
{
    public int Cooldown;
    public int NeedLevel = 3;
    public RewardPopUp? panel;
    private int _currentDelay;

    /// <summary>Scheduler ticks left before the offer may open; below 0 while it is due but does not agree.</summary>
    public int CurrentDelay => _currentDelay;

    public bool IsShowed => panel is { IsDestroyed: false, IsShowed: true };

    public bool CanShow => _currentDelay <= 0 && panel is { IsDestroyed: false, CanShow: true };

    public void RemoveSecond() => _currentDelay--;

    public void Show() => panel?.Show();

    /// <summary>The delay becomes <see cref="Cooldown"/> times <paramref name="multiplier"/>, truncated toward zero (45 halved is 22).</summary>
    public void ResetDelay(float multiplier) => _currentDelay = (int)(Cooldown * multiplier);
}

/// <summary>
/// The scheduler of the timed reward offers, played on every entry of the station world and stopped on every
/// exit. Once a second of game time it counts every offer whose level gate the player has reached down by one
/// and opens the first that is due and agrees, unless another offer or a blocking window is open; after an
/// offer has closed it rests <see cref="cooldown"/> seconds and starts that offer's delay again, halved for the
/// rest of the run once a rewarded ad has been watched. Waiting for an open window and the rest hold every countdown.
/// </summary>
public sealed class RewardPopUpManager : Component, IRewardPopUps
{
    /// <summary>Seconds of game time the scheduler rests after an offer has closed (not halved by a watched ad).</summary>
    public float cooldown = 30f;

    public List<RewardPanel> rewardPanels = new();

    /// <summary>Windows while which no offer opens; the game lists every window of the registry but the main screen (<see cref="RewardOffers"/>).</summary>
    public List<BaseUIBehaviour> blockerPanels = new();

    [Inject] private GameProgressController _gameProgressController = null!;
    [Inject] private IAdsManager _adsManager = null!;

    private CancellationTokenSource? _cancellationTokenSource;
    private Func<bool>? _canShowPanel;

    /// <summary>Raised right after the scheduler opened an offer.</summary>
    public event Action? OnPanelShowed;

    public bool IsPlaying => _cancellationTokenSource is not null;

    /// <summary>No offer is open and no blocking window is shown.</summary>
    public bool CanShowPanel
    {
        get
        {
            foreach (var panel in rewardPanels)
                if (panel.IsShowed) return false;
            return !IsBlocked;
        }
    }

    public bool IsBlocked
    {
        get
        {
            foreach (var blocker in blockerPanels)
                if (blocker is { IsDestroyed: false, IsShowed: true }) return true;
            return false;
        }
    }

    /// <summary>Starts the countdowns afresh from every offer's full delay, replacing a loop already running.</summary>
    public void Play()
    {
        var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        Loop(source.Token).Forget();
    }

    /// <summary>Ends the loop; an offer that is open stays open.</summary>
    public void Stop() => CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);

    protected override void OnDestroy() => Stop();

    private async Task Loop(CancellationToken token)
    {
        _canShowPanel ??= () => CanShowPanel;
        foreach (var panel in rewardPanels) panel.ResetDelay(1f);
        var async = Runtime.Async;
        while (!token.IsCancellationRequested)
        {
            await async.Delay(1f, cancellationToken: token);
            await async.WaitUntil(_canShowPanel, token);
            for (int i = 0; i < rewardPanels.Count; i++)
            {
                var panel = rewardPanels[i];
                if (_gameProgressController.CurrentLevel < panel.NeedLevel) continue;
                panel.RemoveSecond();
                if (!panel.CanShow || IsBlocked) continue;
                panel.Show();
                OnPanelShowed?.Invoke();
                await async.WaitUntil(_canShowPanel, token);
                await async.Delay(TimeSpan.FromMilliseconds((int)(cooldown * 1000f)), cancellationToken: token);
                panel.ResetDelay(_adsManager.HasWatchedAdThisSession ? 0.5f : 1f);
            }
        }
    }
}
