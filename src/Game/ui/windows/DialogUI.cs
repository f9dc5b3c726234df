using DialogSystem;
using Engine.Async;

namespace Ravnix.UI;

/// <summary>
/// The dialog window. Until the window toolkit gives it typed text and taps, it presents each line for
/// <see cref="secondsPerLine"/> of game time (logging it), then closes and runs the completion.
/// </summary>
public sealed class DialogUI : BaseUIBehaviour, IDialogViewer
{
    public float secondsPerLine = 2f;

    private CancellationTokenSource? _playing;

    /// <summary>The speaker and text of the line being presented, empty between dialogs.</summary>
    public string CurrentSpeaker { get; private set; } = "";
    public string CurrentText { get; private set; } = "";

    public void Play(Character character, List<Replic> replics, Action? onComplete)
    {
        var source = CancellationSourceExtensions.Renew(ref _playing);
        PlayRoutine(character, replics, onComplete, source.Token).Forget();
    }

    public override void HideInstant()
    {
        CurrentSpeaker = "";
        CurrentText = "";
        base.HideInstant();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _playing);

    private async Task PlayRoutine(Character character, List<Replic> replics, Action? onComplete, CancellationToken token)
    {
        if (!IsShowed) Show();
        character.OnShow();
        foreach (var replic in replics)
        {
            character.OnBeginTalk();
            CurrentSpeaker = replic.CharacterName ?? "";
            CurrentText = replic.Text ?? "";
            Runtime.Log.Info($"DialogUI: {CurrentSpeaker}: {CurrentText}");
            await GameTask.Delay(secondsPerLine, token);
            character.OnEndTalk();
        }
        Hide();
        onComplete?.Invoke();
    }
}
