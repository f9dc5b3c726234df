using Engine.Async;
using Engine.Scenes;

namespace TutorialSystem;

/// <summary>
/// The tutorial's hint queue: started on every entry of the station world and stopped on every exit.
/// The hints themselves come with the tutorial; this holds the start and stop the gameplay states call.
/// </summary>
public abstract class TutorialManagerBase : Component
{
    /// <summary>Switched off in scene data: starting does nothing.</summary>
    public bool tutorialEnabled = true;

    private CancellationTokenSource? _tutorialCancellation;

    /// <summary>The hint sequence is running.</summary>
    public bool IsRunning => _tutorialCancellation is not null;

    public void StartTutorial()
    {
        if (!tutorialEnabled) return;
        var source = CancellationSourceExtensions.Renew(ref _tutorialCancellation);
        RunHints(source.Token).Forget();
    }

    public void StopTutorial()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _tutorialCancellation);
        ClearSteps();
    }

    /// <summary>The hint-queue sequence; it runs on the main thread until cancelled.</summary>
    protected abstract Task RunHints(CancellationToken cancellationToken);

    /// <summary>Empties the queued and waiting steps.</summary>
    protected abstract void ClearSteps();

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _tutorialCancellation);
}

/// <summary>The scene's tutorial manager. Its steps come with the tutorial; until then the queue stays empty.</summary>
public sealed class TutorialManager : TutorialManagerBase
{
    protected override Task RunHints(CancellationToken cancellationToken) => Task.CompletedTask;

    protected override void ClearSteps()
    {
    }
}
