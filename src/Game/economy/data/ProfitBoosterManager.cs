using Engine.Async;
using Engine.Core;
using Engine.DI;
using Ravnix.Modules.AssetProvider;

namespace BoostersSystem;

/// <summary>
/// The running profit booster: <see cref="Multiplier"/> scales every visitor payment while the
/// saved end time lies ahead. The booster loop counts down once per second of game time and ends
/// the booster when the time is up.
///
/// Order of a run: <see cref="Play"/> (idle) or <see cref="CheckAutoPlay"/> starts the loop, which
/// takes the saved multiplier and raises OnBeginBooster; then one OnTickTimer per second while time
/// is left; then Multiplier 1 and OnEndBooster. <see cref="Stop"/> or a new start cancels the loop
/// during a wait: no more ticks, no end event, the multiplier left as it was.
/// </summary>
public sealed class ProfitBoosterManager : IDisposable
{
    [Inject] private BoosterDataController _dataController = null!;

    [Inject(Optional = true)] private TimeProvider _clock = TimeProvider.System;

    private BoosterConfig _boosterConfig = new();
    private CancellationTokenSource? _cancellationTokenSource;
    private float _multiplier = 1f;

    public event Action? OnBeginBooster;

    public event Action? OnTickTimer;

    public event Action? OnEndBooster;

    /// <summary>
    /// The factor of every visitor payment. A loop stopped with time left keeps its boosted value;
    /// once that time has run out the factor is 1 again, even though no loop was there to end it.
    /// </summary>
    public float Multiplier => !IsLoopRunning && !IsPlaying ? 1f : _multiplier;

    /// <summary>Seconds to the saved end time; negative once the booster has run out.</summary>
    public double GetSeconds => (_dataController.ExpiresAt - _clock.GetLocalNow()).TotalSeconds;

    public bool IsPlaying => GetSeconds > 0;

    private bool IsLoopRunning => _cancellationTokenSource is { IsCancellationRequested: false };

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _boosterConfig = assetProvider.Load<BoosterConfig>(AssetPath.BoosterConfig) ?? new BoosterConfig();
    }

    /// <summary>
    /// Starts the booster for <paramref name="duration"/> seconds, or, while time is left, extends it
    /// by <paramref name="duration"/> held to [0, MaxDuration - remaining]: a negative duration adds
    /// nothing, and when more than MaxDuration is already left the booster is cut back to MaxDuration.
    /// </summary>
    public void Play(float duration)
    {
        double seconds = GetSeconds;
        if (seconds > 0)
        {
            float remaining = (float)seconds;
            // Checked against 0 first, so the bound may fall below 0 without the clamp failing.
            float extension = Mathf.Clamp(duration, 0f, _boosterConfig.MaxDuration - remaining);
            _dataController.AddDurationSeconds(extension);
            return;
        }

        var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        _dataController.SetCurrentDateTime();
        _dataController.AddDurationSeconds(duration);
        BoosterLoop(source.Token).Forget();
    }

    /// <summary>Resumes the booster when time is left (each entry of the station world, also after a restart).</summary>
    public void CheckAutoPlay()
    {
        if (GetSeconds > 0)
        {
            var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
            BoosterLoop(source.Token).Forget();
            return;
        }

        // The time ran out while the loop was stopped: end the booster now, as the loop would have.
        if (!IsLoopRunning && _multiplier != 1f)
        {
            _multiplier = 1f;
            OnEndBooster?.Invoke();
        }
    }

    /// <summary>Pauses a running booster when the station world is left; the multiplier keeps its value.</summary>
    public void Stop()
    {
        if (GetSeconds > 0 && _cancellationTokenSource is not null)
            CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
    }

    public void Dispose() => CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);

    private async Task BoosterLoop(CancellationToken token)
    {
        _multiplier = _dataController.Multiplier;
        OnBeginBooster?.Invoke();
        while (GetSeconds > 0)
        {
            try
            {
                await GameTask.Delay(1f, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            OnTickTimer?.Invoke();
        }
        if (token.IsCancellationRequested) return;
        _multiplier = 1f;
        OnEndBooster?.Invoke();
    }
}
