using Engine.Async;
using Engine.Scenes;
using Engine.Timing;
using GlobalMapSystem;

namespace Raids;

/// <summary>
/// Counts the raid down on game time, once a frame: the begin event, then in the same frame the first step and
/// update, one step and update a frame after that while time is left, and the end event. A new raid cancels
/// the running countdown, which then ends without its end event. A raid grants, saves and counts nothing: it
/// lives with the stage scene and is gone when the game closes.
/// </summary>
public sealed class RaidsManager : Component, IRaidsManager
{
    private RaidLocationType _raidLocationType;
    private float _duration;
    private float _currentDuration;
    private CancellationTokenSource? _cancellationTokenSource;

    public bool IsPlaying => _currentDuration > 0f;
    public float Duration => _duration;
    public float CurrentDuration => _currentDuration;
    public RaidLocationType RaidLocationType => _raidLocationType;

    public event Action? OnBeginRaid;
    public event Action? OnUpdateRaid;
    public event Action? OnEndRaid;

    public void CreateRaid(RaidLocationType raidLocation, int duration)
    {
        _raidLocationType = raidLocation;
        _duration = duration;
        _currentDuration = duration;
        var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        Countdown(source.Token).Forget();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);

    private async Task Countdown(CancellationToken token)
    {
        // A wait of its own: the countdown it replaces may still hold its last wait until it hears of the cancel.
        var frame = new ReusableWait(Runtime.Async);
        OnBeginRaid?.Invoke();
        while (_currentDuration > 0f)
        {
            _currentDuration -= Time.DeltaTime;
            OnUpdateRaid?.Invoke();
            await frame.Delay(0f, cancellationToken: token);
        }
        OnEndRaid?.Invoke();
    }
}
