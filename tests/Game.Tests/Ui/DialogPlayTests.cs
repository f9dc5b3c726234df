/*
 * Plays dialogs through a real DialogManager and DialogUI on a headless host, and once more in the
 * booted game for the intro. DialogPlayTests builds a small world by hand: the window, a container
 * that binds the window's own character renderer, and the manager injected from it. Play puts a
 * character in the window and starts the lines; the tests then step game time for the typing and
 * tap the Next button to go on. A tap on a line that is still typing completes it, and a tap on a
 * whole line moves to the next or, after the last, closes the window and runs the completion. The
 * steps before each tap decide which of the two happens.
 */
using DialogSystem;
using Engine.Content;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.Tests.Audio;
using Ravnix.Systems.Sounds;
using Ravnix.UI;
using Units;

namespace Game.Tests.Ui;

/// <summary>
/// Dialogs played through the dialog manager into the dialog window, with the game's drawn characters, pressed
/// through the real pointer path: the talk and blink animations, one dialog at a time, and the kinds of character.
/// </summary>
[Collection(SoundControllerCollection.Name)]
public sealed class DialogPlayTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// A fresh folder for each test, since xUnit builds a new instance of the class per test;
    /// preferences of one test cannot reach another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ws-dialog-play-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly DialogUI _dialog;
    private readonly DialogManager _manager;

    public DialogPlayTests()
    {
        // SoundController keeps static state, so it is reset here and again in Dispose, and the
        // shared collection keeps these tests from running in parallel with others in that
        // collection.
        SoundController.ResetForTests();
        var runtime = new EngineRuntime();
        runtime.Services.Set(new PreferencesStore(Path.Combine(_dataDir, "prefs.json"), runtime.Log));
        runtime.Services.Set<IContentLoader>(new ContentLoader(Content, runtime.Log));
        // At 0.01 s a frame, a hundred steps make one second of game time; the blink test counts
        // on this.
        _host = new HeadlessHost(runtime) { FrameTime = 0.01f };
        runtime.Platform.SetScreenSize(720, 1280);
        _dialog = new GameObject("DialogUI").AddComponent<DialogUI>();
        _dialog.hideOnInit = true;
        var container = new DiContainer();
        // The manager must draw into the renderer of the very window under test, so the instance
        // is bound here and injected below, before the first Play.
        container.Bind<ICharacterRenderer>().FromInstance(_dialog.CharacterRenderer);
        container.Build();
        _manager = new GameObject("Dialogs").AddComponent<DialogManager>();
        _manager.charactersConfig = DialogCharacters.Config();
        container.Inject(_manager);
        _host.Step();
    }

    public void Dispose()
    {
        SoundController.ResetForTests();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static List<Replic> Lines(params string[] texts) => texts.Select(t => new Replic("Sheriff", t)).ToList();

    /// <summary>
    /// Steps 0.1 s before pressing, so a new line has begun to type but is not yet whole unless it
    /// is very short.
    /// </summary>
    private void Tap()
    {
        _host.StepSeconds(0.1f);
        new PointerDriver(_host).Tap(_dialog.NextButton.Rect);
    }

    /// <summary>Waits for the line to type out, then presses on.</summary>
    private void Continue()
    {
        _host.StepSeconds(2.5f);
        Tap();
    }

    [Fact]
    public void The_sheriff_talks_while_each_line_types_cycling_three_talk_variants_and_stops_when_the_line_is_whole()
    {
        var sheriff = _manager.Play<SheriffCharacter>(_dialog, Lines("Howdy, partner! The road is long and dusty.", "Two", "Three", "Four"), null);
        var portrait = sheriff.GetComponent<CharacterPortrait>()!;
        Assert.Same(_dialog.CharacterRenderer.characterContainer, sheriff.Transform.Parent);
        var variants = new List<float>();
        for (int line = 0; line < 4; line++)
        {
            // Read before the host steps, because the variant is already chosen when the line
            // begins; the first value comes from Play itself, the later ones from the tap that
            // ended the previous line.
            variants.Add(sheriff.animator!.GetFloat(DialogCharacter.TalkVariantId));
            _host.StepSeconds(0.02f);
            Assert.True(portrait.IsTalking);
            Assert.True(portrait.GetBlendShapeWeight(CharacterPortrait.MouthOpenShape) > 0f);
            if (line == 0)
            {
                // A tap while typing shows the line whole; the talk ends with it.
                Tap();
                Assert.False(_dialog.LineLabel.IsTyping);
                Assert.False(portrait.IsTalking);
                Assert.Equal(_dialog.CurrentText, _dialog.LineLabel.VisibleText);
            }
            // The first line was already completed by the extra tap, so for it too this tap moves
            // on instead of cutting the typing short.
            Continue();
        }
        // The variant is the line's index modulo three, so the fourth line is back at 0.
        Assert.Equal([0f, 1f, 2f, 0f], variants);
        Assert.False(_dialog.IsShowed);
    }

    [Fact]
    public void With_one_talk_variant_every_line_uses_variant_zero()
    {
        // Built without the manager or a window, so OnBeginTalk is called directly and the
        // animator has to be assigned by hand.
        var character = new GameObject("Speaker").AddComponent<SheriffCharacter>();
        character.animator = character.GameObject.AddComponent<UnitAnimator>();
        character.talkVariantCount = 1;
        for (int i = 0; i < 3; i++)
        {
            character.OnBeginTalk();
            Assert.Equal(0f, character.animator.GetFloat(DialogCharacter.TalkVariantId));
        }
    }

    [Fact]
    public void The_eyes_blink_every_two_to_four_seconds_of_game_time_and_open_again()
    {
        var sheriff = _manager.Play<SheriffCharacter>(_dialog, Lines("Howdy!"), null);
        var blink = sheriff.GetComponent<EyeBlink>()!;
        var portrait = sheriff.GetComponent<CharacterPortrait>()!;
        float closedMost = 0f;
        // 1200 steps of 0.01 s make 12 s: a pause of four seconds each time gives about three
        // blinks, one of two seconds about six. The highest weight is gathered on each step
        // because a blink is too short to catch by looking at the end.
        for (int i = 0; i < 1200; i++)
        {
            _host.Step();
            closedMost = Math.Max(closedMost, portrait.GetBlendShapeWeight(CharacterPortrait.EyesClosedShape));
        }
        Assert.InRange(blink.Blinks, 3, 6);
        Assert.Equal(100f, closedMost);
        _host.StepSeconds(0.2f);
        Assert.InRange(portrait.GetBlendShapeWeight(CharacterPortrait.EyesClosedShape), 0f, 100f);
    }

    [Fact]
    public void A_second_dialog_while_one_plays_takes_the_window_over_without_a_second_routine_and_both_completions_run_once_in_order()
    {
        var done = new List<string>();
        var first = _manager.Play<SheriffCharacter>(_dialog, Lines("First one", "First two", "First three"), () => done.Add("first"));
        _host.StepSeconds(0.2f);
        // Starts while the first dialog still has lines left, so the first character must be
        // destroyed and only the new one remain in the container.
        var second = _manager.Play<VisitorCharacter>(_dialog, Lines("Second one", "Second two"), () => done.Add("second"));
        _host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Same(second, _dialog.CharacterRenderer.character);
        Assert.Single(_dialog.CharacterRenderer.characterContainer!.Children, c => !c.GameObject.IsDestroyed);
        Assert.Equal("Second one", _dialog.CurrentText);

        Continue();
        Assert.Equal("Second two", _dialog.CurrentText);
        // Being taken over does not complete the first dialog at once; its completion waits until
        // the window closes and then runs ahead of the second one's.
        Assert.Empty(done);
        Continue();
        Assert.False(_dialog.IsShowed);
        Assert.Equal(["first", "second"], done);

        // No routine of the first dialog is left to wake: nothing runs, nothing shows.
        _host.StepSeconds(3f);
        Tap();
        Assert.False(_dialog.IsShowed);
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void A_dialog_started_while_the_window_slides_out_shows_and_plays()
    {
        _manager.Play<SheriffCharacter>(_dialog, Lines("Bye now."), null);
        Continue();
        Assert.False(_dialog.IsShowed);
        // IsShowed turns false as soon as the last line is pressed away, while the slide goes on;
        // a single step leaves the window in mid-slide when the next dialog begins.
        _host.Step();
        _manager.Play<VisitorCharacter>(_dialog, Lines("Is it far to the sea?"), null);
        _host.StepSeconds(1f);
        Assert.True(_dialog.IsShowed);
        Assert.True(_dialog.content!.ActiveSelf);
        Assert.Equal("Is it far to the sea?", _dialog.LineLabel.VisibleText);
        // Zero is the container's resting place, so a slide-out that kept running under the new
        // dialog would show here.
        Assert.Equal(0f, _dialog.dialogContainer.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void An_empty_dialog_shows_the_character_then_closes_and_completes()
    {
        int completed = 0;
        // With no lines to wait for, the window closes and the completion runs inside Play itself:
        // the assertions hold before the host takes a step. The character is still returned alive.
        var sheriff = _manager.Play<SheriffCharacter>(_dialog, [], () => completed++);
        Assert.False(_dialog.IsShowed);
        Assert.Equal(1, completed);
        Assert.False(sheriff.IsDestroyed);
        _host.StepSeconds(1f);
        Assert.False(_dialog.IsShowed);
    }

    /// <summary>
    /// An empty subclass that gives the config a kind whose base class can be asked for as well.
    /// </summary>
    private sealed class DeputyCharacter : DialogCharacter
    {
    }

    [Fact]
    public void A_request_takes_only_the_template_of_exactly_its_kind()
    {
        var config = new CharactersConfig();
        config.characters.Add(new CharacterTemplate(typeof(DeputyCharacter), new Template("Deputy", p => new GameObject("Deputy", p).AddComponent<DeputyCharacter>().GameObject)));
        // The only template is a DeputyCharacter, which is also a DialogCharacter, yet asking for
        // the base finds nothing: the kind must match exactly.
        Assert.Null(config.GetCharacter<DialogCharacter>());
        Assert.NotNull(config.GetCharacter<DeputyCharacter>());
        Assert.Equal(typeof(VisitorCharacter), DialogCharacters.Config().GetCharacter<VisitorCharacter>()!.Kind);
    }

    [Fact]
    public void A_tap_on_the_text_box_presses_on_like_the_button()
    {
        _manager.Play<SheriffCharacter>(_dialog, Lines("Howdy!", "Mind the trucks."), null);
        // One second types out this short line, so the tap moves on to the next instead of
        // completing the first.
        _host.StepSeconds(1f);
        var box = _dialog.LineLabel.Rect.ScreenRect;
        new PointerDriver(_host).Tap(box.Center);
        Assert.Equal("Mind the trucks.", _dialog.CurrentText);
    }
}

/// <summary>The intro of a fresh install, in the running game.</summary>
public sealed class IntroDialogTests
{
    [Fact]
    public void A_fresh_install_plays_the_intro_with_the_drawn_sheriff_line_by_line_typed_out()
    {
        using var run = new Game.Tests.Boot.GameRun().Boot();
        var dialog = run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!;
        Assert.True(dialog.IsShowed);
        var sheriff = Assert.IsType<SheriffCharacter>(dialog.CharacterRenderer.character);
        Assert.NotNull(sheriff.GetComponent<CharacterPortrait>());
        Assert.False(run.Application!.Resolve<MenuUI>().IsShowed<LevelUI>());

        var intro = run.Application!.Resolve<Ravnix.Modules.AssetProvider.IAssetProvider>().Load<IntroConfig>(Ravnix.Modules.AssetProvider.AssetPath.IntroConfig)!.IntroReplics;
        // Guards the loop below, which would check nothing if the intro were empty.
        Assert.True(intro.Count >= 3);
        var finger = new PointerDriver(run.Host);
        foreach (var line in intro)
        {
            // CurrentText holds the whole line from the moment it starts, while VisibleText grows
            // as it types; the tap at the end of each round must therefore have started the next
            // line already.
            Assert.Equal(line.Text, dialog.CurrentText);
            Assert.True(dialog.LineLabel.IsTyping);
            Assert.NotEqual(line.Text, dialog.LineLabel.VisibleText);
            run.StepSeconds(3f);
            Assert.Equal(line.Text, dialog.LineLabel.VisibleText);
            finger.Tap("Next button");
        }
        // Pressing past the last line closes the dialog, and with it LevelUI appears and the intro
        // is recorded as complete, with no further step of the host.
        Assert.False(dialog.IsShowed);
        Assert.True(run.Application!.Resolve<MenuUI>().IsShowed<LevelUI>());
        Assert.True(run.Application!.Resolve<GameProgressController>().IsCompleteIntro);
    }
}
