using Engine.Async;
using Engine.Scenes;

namespace TutorialSystem;

/// <summary>
/// The tutorial's hint queue. Steps ask to be shown with <see cref="AddStepToQueue"/> when their trigger fires; one
/// loop, started on every entry of the station world and stopped on every exit, shows the ready steps one at a time,
/// never while <see cref="BlockNextStep"/> holds, and counts each show in the "Tutorial" record so that a kind of step
/// is shown at most its limit in <see cref="_stepRepeatings"/> over the life of the install. Every wait is in game time.
///
/// A hint starts only after the pause with no blocking window: when one is open the loop waits for it to close and
/// pauses again.
///
/// Order of one step: trigger → waiting list for its delay → queue → shown at the head (counted) → hidden and removed
/// when it is complete, no longer makes sense or a blocking window opens. The loop also ends with its scene object, so a
/// stage reload (whose exit does not stop it) leaves no hint of the old scene running into the new one.
/// </summary>
public abstract class TutorialManagerBase : Component
{
    public const float LoopPause = 0.5f;
    public const float ShownPoll = 0.1f;

    /// <summary>Set in scene data: the tutorial never starts.</summary>
    public bool disableTutorial;

    /// <summary>The show limit of each kind; a kind not listed is never shown.</summary>
    public List<StepRepeating> _stepRepeatings = new();

    private readonly List<ITutorialStep> _queueTutiorialSteps = new();
    private readonly List<ITutorialStep> _waitingSteps = new();
    private TutorialDataController _tutorialController = null!;
    private CancellationTokenSource? _cancellationTokenSource;
    private ITutorialStep? _shown;
    private readonly Func<bool> _hasReadyStep;
    private readonly Func<bool> _unblocked;

    protected TutorialManagerBase()
    {
        _hasReadyStep = () => _queueTutiorialSteps.Count > 0;
        _unblocked = () => !BlockNextStep;
    }

    [Engine.DI.Inject]
    public void Construct(TutorialDataController tutorialController) => _tutorialController = tutorialController;

    /// <summary>The loop is running: requests are taken.</summary>
    public bool IsRunning => _cancellationTokenSource is { IsCancellationRequested: false };

    /// <summary>The steps ready to show, oldest first; the head is the one on screen or about to be.</summary>
    public IReadOnlyList<ITutorialStep> Queue => _queueTutiorialSteps;

    /// <summary>The steps waiting out their delay.</summary>
    public IReadOnlyList<ITutorialStep> Waiting => _waitingSteps;

    /// <summary>The step waits out its delay, is queued, or is on screen.</summary>
    public bool IsPending(ITutorialStep step) => _queueTutiorialSteps.Contains(step) || _waitingSteps.Contains(step);

    /// <summary>The step on screen now, if any.</summary>
    public ITutorialStep? ShownStep => _shown;

    public abstract bool BlockNextStep { get; }

    public abstract Dictionary<Type, TutorialStepType> StepPairs { get; }

    public abstract void OnBeginStep();

    public abstract void OnEndStep();

    public void StartTutorial()
    {
        if (disableTutorial) return;
        var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        // A start over a running loop: the old loop ends in its wait, so the hint it showed is hidden here and leaves
        // the queue, and the new loop does not show it a second time over itself.
        if (_shown is { } shown) _queueTutiorialSteps.Remove(shown);
        HideShown();
        QueueSequence(source.Token).Forget();
    }

    public void StopTutorial()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
        _queueTutiorialSteps.Clear();
        _waitingSteps.Clear();
        HideShown();
    }

    public void AddStepToQueue(ITutorialStep step, float delay)
    {
        if (_cancellationTokenSource is not { IsCancellationRequested: false } source) return;
        var kind = GetStepType(step);
        if (_tutorialController.GetStepCount(kind) >= GetRepeatingTargetCount(kind)) return;
        if (_queueTutiorialSteps.Contains(step) || _waitingSteps.Contains(step)) return;
        _waitingSteps.Add(step);
        WaitForAdd(step, delay, source.Token).Forget();
    }

    public TutorialStepType GetStepType(ITutorialStep step) =>
        StepPairs.TryGetValue(step.GetType(), out var kind) ? kind : TutorialStepType.ClaimProfit;

    public int GetRepeatingTargetCount(TutorialStepType stepType)
    {
        foreach (var repeating in _stepRepeatings)
            if (repeating.StepType == stepType) return repeating.RepeatingCount;
        return 0;
    }

    public async Task WaitForAdd(ITutorialStep step, float delay, CancellationToken cancellationToken)
    {
        await GameTask.Delay(delay, cancellationToken);
        _waitingSteps.Remove(step);
        _queueTutiorialSteps.Add(step);
    }

    private async Task QueueSequence(CancellationToken token)
    {
        // One wait for the whole loop, awaited again and again: the polls of a hint on screen allocate nothing.
        var wait = new ReusableWait(Runtime.Async);
        while (!token.IsCancellationRequested)
        {
            await wait.Delay(LoopPause, cancellationToken: token);
            await wait.Until(_hasReadyStep, token);
            if (BlockNextStep)
            {
                // Back to the pause once the windows are gone: a hint comes up half a second after the last one
                // closed, never in the frame it closes (nor between it and a window opened right after it).
                await wait.Until(_unblocked, token);
                continue;
            }
            if (token.IsCancellationRequested) return;
            var step = _queueTutiorialSteps[0];
            if (!step.CanComplete)
            {
                _queueTutiorialSteps.RemoveAt(0);
                continue;
            }
            OnBeginStep();
            _shown = step;
            var kind = GetStepType(step);
            Runtime.Log.Info("Tutorial: shows " + kind + " (" + (_tutorialController.GetStepCount(kind) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + GetRepeatingTargetCount(kind).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            step.Show();
            _tutorialController.AddStep(kind);
            while (!token.IsCancellationRequested && !step.IsComplete)
            {
                await wait.Delay(ShownPoll, cancellationToken: token);
                if (!step.CanComplete || BlockNextStep) break;
            }
            Runtime.Log.Info("Tutorial: hides " + kind + (step.IsComplete ? ", done" : ", not done"));
            HideShown();
            OnEndStep();
            _queueTutiorialSteps.Remove(step);
        }
    }

    // A stop while the loop waits ends the loop inside that wait: the step on screen is hidden here, so no dim
    // or hand outlives the loop that showed it.
    private void HideShown()
    {
        var shown = _shown;
        _shown = null;
        shown?.Hide();
    }

    protected override void OnDestroy() => StopTutorial();
}
