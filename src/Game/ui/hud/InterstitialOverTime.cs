using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using QuorvelinSpace;
using Ravnix.Features.RatePopup;
using Ravnix.UI;

namespace AdsManagment;

/// <summary>
/// The game's only interstitial, a timed one. From the player level <see cref="needLevel"/> on, once the rating prompt
/// has been shown and for a player with ads, it waits <see cref="FirstWait"/> seconds of play once; from then on, each
/// time the ads controller allows an interstitial of "int_timer" (its rules pace them), it counts <see cref="maxTime"/>
/// seconds of game time down in <see cref="InterstitialOverTimeUI"/>, which always shows how long is left, and then
/// shows the interstitial. Each attempt is followed by 2 s of real time before the next check.
/// </summary>
public sealed class InterstitialOverTime : Component
{
    /// <summary>Game seconds of play once the gate opens, before the first check.</summary>
    public const float FirstWait = 45f;

    /// <summary>The lowest player level at which timed interstitials run.</summary>
    public int needLevel = 1;

    /// <summary>Seconds of the countdown before the ad.</summary>
    public float maxTime = 5f;

    /// <summary>Seconds left in the running countdown.</summary>
    public float currentTime = 5f;

    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private GameProgressController _progressControler = null!;
    [Inject] private MenuUI _menuUI = null!;

    private Task? _showInter;
    private CancellationTokenSource? _stop;
    private InterstitialOverTimeUI? _window;
    private bool _listening;

    /// <summary>Where the routine stands, for the tests and the log.</summary>
    public TimedAdPhase Phase { get; private set; } = TimedAdPhase.Gate;

    public bool IsAvailable => _progressControler.CurrentLevel >= needLevel && !QuorvelinManager.noAds && RatePopupController.IsRatePopupShown;

    // The injected collaborators are there by Start; the routine starts once for each instance.
    protected override void Start()
    {
        Listen(true);
        OnLevelUp();
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _stop);

    private void Listen(bool on)
    {
        if (_progressControler is null || on == _listening) return;
        _listening = on;
        if (on) _progressControler.OnLevelUp += OnLevelUp;
        else _progressControler.OnLevelUp -= OnLevelUp;
    }

    /// <summary>Starts the timed routine unless it runs already; the level gate is polled by the routine itself.</summary>
    public void OnLevelUp()
    {
        if (_showInter is not null) return;
        _stop = new CancellationTokenSource();
        _showInter = TryShowInterstitial(_stop.Token);
        _showInter.Forget();
    }

    private async Task TryShowInterstitial(CancellationToken token)
    {
        var async = Runtime.Async;
        try
        {
            while (!IsAvailable) await async.Delay(1f, realtime: true, token);
            Phase = TimedAdPhase.FirstWait;
            await async.Delay(FirstWait, realtime: false, token);
            while (!token.IsCancellationRequested)
            {
                Phase = TimedAdPhase.Check;
                while (!(IsAvailable && _adsManager.AvialableInterstitial(QuorvelinConfig.INT_TIMER))) await async.Delay(1f, realtime: true, token);

                Phase = TimedAdPhase.Countdown;
                currentTime = maxTime;
                _window = _menuUI.Show<InterstitialOverTimeUI>();
                while (currentTime > 0f)
                {
                    _window?.SetProgress(currentTime, maxTime);
                    await async.NextFrame(token);
                    currentTime -= Runtime.Clock.DeltaTime;
                }
                _window?.Hide();
                Phase = TimedAdPhase.After;
                if (_adsManager.AvialableInterstitial(QuorvelinConfig.INT_TIMER)) _adsManager.ShowInterstitial(QuorvelinConfig.INT_TIMER, null);
                await async.Delay(1f, realtime: true, token);
                _window = null;
                await async.Delay(1f, realtime: true, token);
            }
        }
        catch (OperationCanceledException)
        {
            // The object went away; a new instance starts over with the gate.
        }
    }
}

/// <summary>The steps of the timed interstitial's routine.</summary>
public enum TimedAdPhase
{
    Gate,
    FirstWait,
    Check,
    Countdown,
    After,
}
