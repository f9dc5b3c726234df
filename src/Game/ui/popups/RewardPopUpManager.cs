using Engine.Async;
using Engine.Scenes;
using Stations;

namespace Ravnix.UI;

/// <summary>
/// The scheduler of the timed reward offers: played on every entry of the station world, stopped on
/// every exit. The offers come with the popups; until then Play only takes a new cancellation source for the routine.
/// </summary>
public sealed class RewardPopUpManager : Component, IRewardPopUps
{
    private CancellationTokenSource? _cancellationTokenSource;

    /// <summary>Raised right after a timed offer opens.</summary>
    public event Action? OnPanelShowed;

    public bool IsPlaying => _cancellationTokenSource is not null;

    public void Play() => CancellationSourceExtensions.Renew(ref _cancellationTokenSource);

    public void Stop() => CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);

    protected override void OnDestroy() => Stop();

    /// <summary>What an offer calls when it opens.</summary>
    internal void RaisePanelShowed() => OnPanelShowed?.Invoke();
}
