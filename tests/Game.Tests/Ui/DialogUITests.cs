/*
 * Plays short dialogs in a headless engine and checks what each press does: complete a typing
 * line, move to the next one, or close the window and run the completion callback. Each test
 * builds its own runtime, host and dialog, steps the clock by hand and then reads the window's
 * labels and counters. The first test presses through DialogTaps and also counts click sounds; the
 * second feeds keys straight into the runtime's input. SoundController keeps static state, so it
 * is reset before and after each test.
 */
using DialogSystem;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.Tests.Audio;
using Ravnix.Systems.Sounds;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static SoundController
/// needs: a parallel reset would pull it from under a running test.
/// </summary>
[Collection(SoundControllerCollection.Name)]
public sealed class DialogUITests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix gives each its own
    /// preferences folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ws-dialog-" + Guid.NewGuid().ToString("N"));

    public DialogUITests() => SoundController.ResetForTests();

    public void Dispose()
    {
        SoundController.ResetForTests();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private sealed class CountingCharacter : Character
    {
        public int Shown, Begun, Ended;
        public override void OnShow() => Shown++;
        public override void OnBeginTalk() => Begun++;
        public override void OnEndTalk() => Ended++;
    }

    [Fact]
    public void The_button_completes_a_typing_line_then_moves_on_and_the_last_press_closes_the_window_with_a_click_each_time()
    {
        var runtime = new EngineRuntime();
        runtime.Services.Set(new PreferencesStore(Path.Combine(_dataDir, "prefs.json"), runtime.Log));
        runtime.Services.Set<IContentLoader>(new ContentLoader(Content, runtime.Log));
        var host = new HeadlessHost(runtime) { FrameTime = 0.01f };
        runtime.Platform.SetScreenSize(720, 1280);
        SoundController.Initialize();
        host.StepSeconds(0.1f);

        var dialog = new GameObject("DialogUI").AddComponent<DialogUI>();
        dialog.hideOnInit = true;
        dialog.GameObject.AddComponent<PanelButtonsClickSoundFx>();
        host.Step();
        Assert.False(dialog.IsShowed);

        var character = new GameObject("Sheriff").AddComponent<CountingCharacter>();
        List<Replic> replics =
        [
            new("Sheriff", "Howdy, partner! Welcome to the old crossroads, where every road meets."),
            new("Deputy", "Mind the trucks."),
        ];
        int completed = 0;
        dialog.Play(character, replics, () => completed++);
        // Counts over the whole run, so the expected figure grows with the taps: 1 after the
        // first, 3 after the third.
        int Clicks() => ((SilentAudioBackend)AudioSystem.Of(runtime).Backend).History.Count(v => v.Clip.Name == "ButtonClick");

        Assert.True(dialog.IsShowed);
        Assert.Equal("Sheriff", dialog.SpeakerLabel.Content);
        Assert.Equal(DialogUI.NextCaption, dialog.CaptionLabel.Content);
        // TapNext steps another 0.5 s before it presses, so the 70-character line must still be
        // typing about 0.8 s in, or the first tap would move on instead of completing it.
        host.StepSeconds(0.3f);
        Assert.True(dialog.LineLabel.IsTyping);
        Assert.NotEqual(replics[0].Text, dialog.LineLabel.VisibleText);

        // A press while typing shows the whole line and stays on it.
        DialogTaps.TapNext(host, dialog);
        Assert.Equal(1, Clicks());
        Assert.False(dialog.LineLabel.IsTyping);
        Assert.Equal(replics[0].Text, dialog.LineLabel.VisibleText);
        Assert.Equal("Sheriff", dialog.CurrentSpeaker);

        DialogTaps.TapNext(host, dialog);
        Assert.Equal(("Deputy", "Mind the trucks."), (dialog.SpeakerLabel.Content, dialog.CurrentText));
        Assert.Equal(DialogUI.LastCaption, dialog.CaptionLabel.Content);
        // One second lets the short line finish typing, so the next tap closes the window. The
        // callback has not run yet: showing the last line is not enough.
        host.StepSeconds(1f);
        Assert.Equal("Mind the trucks.", dialog.LineLabel.VisibleText);
        Assert.Equal(0, completed);

        DialogTaps.TapNext(host, dialog);
        Assert.False(dialog.IsShowed);
        Assert.Equal(1, completed);
        Assert.Equal(3, Clicks());
        // One show for the dialog, but a begin and an end for each of the two lines, though the
        // second names another speaker.
        Assert.Equal((1, 2, 2), (character.Shown, character.Begun, character.Ended));

        // Closed, it takes no more presses.
        DialogTaps.TapNext(host, dialog);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Enter_and_space_press_next_like_the_button_and_stop_answering_once_the_dialog_is_closed()
    {
        var runtime = new EngineRuntime();
        runtime.Services.Set(new PreferencesStore(Path.Combine(_dataDir, "prefs.json"), runtime.Log));
        runtime.Services.Set<IContentLoader>(new ContentLoader(Content, runtime.Log));
        var host = new HeadlessHost(runtime) { FrameTime = 0.01f };
        runtime.Platform.SetScreenSize(720, 1280);
        var dialog = new GameObject("DialogUI").AddComponent<DialogUI>();
        dialog.hideOnInit = true;
        host.Step();
        var character = new GameObject("Sheriff").AddComponent<CountingCharacter>();
        int completed = 0;
        dialog.Play(character, [new("Sheriff", "Howdy!"), new("Sheriff", "Mind the trucks.")], () => completed++);

        // The wait lets the line finish typing, so one press is enough to move on. The key is then
        // held for one frame and released for one, which makes the next call a new press.
        void Press(Engine.Input.Key key)
        {
            host.StepSeconds(0.5f);
            runtime.Input.SetKeys([key]);
            host.Step();
            runtime.Input.SetKeys([]);
            host.Step();
        }

        Press(Engine.Input.Key.Enter);
        Assert.Equal("Mind the trucks.", dialog.CurrentText);
        Press(Engine.Input.Key.Space);
        Assert.False(dialog.IsShowed);
        Assert.Equal(1, completed);
        Press(Engine.Input.Key.Enter);
        Assert.Equal(1, completed);
        // Closed, the window leaves the keys to the world.
        runtime.Input.SetKeys([Engine.Input.Key.Enter]);
        // Press is not used here because it releases the key before returning, and the check needs
        // it still held.
        host.Step();
        Assert.True(runtime.Input.IsKeyPressed(Engine.Input.Key.Enter));
    }
}
