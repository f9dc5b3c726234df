/*
 * Exercises the rating prompt at two sizes: whole game runs over one preferences folder, to check
 * when it opens and that it stays away afterwards, and a bare host with only the prompt, to check
 * its answers. The controller is static and works on the current runtime, so a host must be made
 * current and given its preferences before the controller is called. Whether a rating was handed
 * on is read from the log line of the desktop provider.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Game.Tests.Boot;
using Ravnix.Features.RatePopup;

namespace Game.Tests.Ui;

/// <summary>
/// The rating prompt: once per install, 180 s of real time into a run, on the host's clock; what its stars,
/// Submit and "Not now" do, pressed through the pointer and the keys; and the desktop's stand-in for the store page.
/// </summary>
public sealed class RatePromptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each has its own folder and
    /// no stored flag leaks into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "waystation-rate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, and deleting one that is missing would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static bool PromptShown(EngineRuntime runtime) => runtime.Scenes.FindObject(CustomRatePopupUI.TemplateName) is not null;

    private static bool ShowerWaits(EngineRuntime runtime) => runtime.Scenes.FindObject(RatePopupAutoShower.ObjectName) is not null;

    /// <summary>
    /// Runs given the same folder count as one install, since they share its preferences. The
    /// longer frame is set only after booting.
    /// </summary>
    private static GameRun Run(string folder)
    {
        var run = new GameRun(folder).Boot();
        // Real time moves with the host's frames; long frames keep three minutes of play quick.
        run.Host.FrameTime = 0.25f;
        return run;
    }

    [Fact]
    public void The_prompt_opens_180_s_of_real_time_into_a_run_a_shorter_run_leaves_it_for_the_next_and_once_shown_it_never_returns()
    {
        // The run is disposed before the next one starts on the same folder. Its 150 s stay short
        // of the wait and are not carried over.
        using (var short_ = Run(_folder))
        {
            Assert.True(ShowerWaits(short_.Runtime));
            short_.StepSeconds(150f);
            Assert.False(PromptShown(short_.Runtime));
            short_.Quit();
        }

        using (var second = Run(_folder))
        {
            double started = second.Runtime.Clock.RealtimeSinceStartup;
            // 1000 frames of 0.25 s allow 250 s, enough for the 180 s wait with room to spare.
            Assert.True(second.Host.StepUntil(() => PromptShown(second.Runtime), 1000));
            double waited = second.Runtime.Clock.RealtimeSinceStartup - started;
            // The wait began when the first scene loaded, a few frames before the game state.
            Assert.InRange(waited, 175, 180.5);
            Assert.True(RatePopupController.IsRatePopupShown);
            Assert.Single(second.Lines("RatePopup: Showing Rate Popup window..."));
            // The flag is on the disk at once, not only at quit.
            Assert.Equal(1, new PreferencesStore(second.Paths.PreferencesFile, new Logger()).GetInt(RatePopupController.RatePopupShownKey));
            second.StepSeconds(0.5f);
            // The waiting object goes away once it has shown the prompt.
            Assert.False(ShowerWaits(second.Runtime));

            new PointerDriver(second.Host).Tap("Rate cancel button");
            second.StepSeconds(0.5f);
            Assert.False(PromptShown(second.Runtime));
            second.Quit();
        }

        using var third = Run(_folder);
        // With the flag stored the waiting object is not there at all, so nothing counts down in
        // this run.
        Assert.False(ShowerWaits(third.Runtime));
        third.StepSeconds(200f);
        Assert.False(PromptShown(third.Runtime));
    }

    /// <summary>The prompt alone on a host with a screen and preferences, opened as the shower opens it.</summary>
    private sealed class Prompt : IDisposable
    {
        /// <summary>
        /// A file of its own for each prompt, so the shown flag starts out unset.
        /// </summary>
        private readonly string _preferences = Path.Combine(Path.GetTempPath(), "ws-rate-" + Guid.NewGuid().ToString("N") + ".json");

        public Prompt()
        {
            Host.Runtime.MakeCurrent();
            Host.Runtime.Platform.SetScreenSize(720, 1280);
            Host.Runtime.Log.AddSink(Log);
            // The preferences must be in place before the two static calls below, which keep the
            // shown flag there.
            Host.Runtime.Services.Set(new PreferencesStore(_preferences, Host.Runtime.Log));
            RatePopupController.Initialize();
            RatePopupController.ShowRatePopup();
            // Gives the window time to open before a test presses anything.
            Host.StepSeconds(0.4f);
        }

        public HeadlessHost Host { get; } = new();
        public MemoryLogSink Log { get; } = new();
        /// <summary>
        /// Looked up afresh on every read, so it turns null as soon as the prompt is gone.
        /// </summary>
        public CustomRatePopupUI? Window => Host.Runtime.Scenes.FindObject(CustomRatePopupUI.TemplateName)?.GetComponent<CustomRatePopupUI>();
        public bool Rated => Log.Entries.Any(e => e.Message == DesktopRatePopupProvider.RatedLine);

        public void Dispose() => File.Delete(_preferences);
    }

    [Theory]
    [InlineData(0, "Rate submit button", true)]
    [InlineData(5, "Rate submit button", true)]
    [InlineData(4, "Rate submit button", false)]
    [InlineData(1, "Rate submit button", false)]
    [InlineData(0, "Rate cancel button", false)]
    [InlineData(5, "Rate cancel button", false)]
    public void Only_five_stars_or_untouched_stars_submitted_are_handed_on_and_every_answer_closes_the_prompt_for_good(int star, string press, bool rated)
    {
        using var prompt = new Prompt();
        var window = prompt.Window!;
        // The rating starts at 6, outside the 1 to 5 of the stars, which marks them as untouched
        // although all five look full. That is why submitting without a tap, the rows with star 0,
        // is handed on like five stars.
        Assert.Equal(6, window.rating);
        Assert.All(window.stars, s => Assert.Same(window.fullStar, s.icon!.Sprite));
        var finger = new PointerDriver(prompt.Host);
        if (star > 0)
        {
            finger.Tap("Star " + star);
            Assert.Equal(star, window.rating);
            // Stars up to the tapped one are full and animated, the rest are not: a tap on 4 gives
            // four times true, then false.
            Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= star), window.stars.Select(s => s.icon!.Sprite == window.fullStar && s.animator!.Active));
        }

        finger.Tap(press);
        prompt.Host.StepSeconds(0.5f);

        Assert.Equal(rated, prompt.Rated);
        Assert.Null(prompt.Window);
        Assert.True(RatePopupController.IsRatePopupShown);
        // Asks once more after the answer: the stored flag alone has to keep the prompt shut.
        RatePopupController.ShowRatePopup();
        prompt.Host.Step();
        Assert.Null(prompt.Window);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, false)]
    public void Enter_submits_the_prompt_once_and_Escape_closes_it(Key key, bool rated)
    {
        using var prompt = new Prompt();
        var finger = new PointerDriver(prompt.Host);
        finger.PressKey(key);
        // The second press comes while the prompt is still closing and must not log a second
        // rating.
        finger.PressKey(key);
        prompt.Host.StepSeconds(0.5f);

        Assert.Null(prompt.Window);
        Assert.Equal(rated ? 1 : 0, prompt.Log.Entries.Count(e => e.Message == DesktopRatePopupProvider.RatedLine));
    }

    [Fact]
    public void Without_a_provider_nothing_opens_and_the_flag_stays_unset_for_the_next_try()
    {
        var host = new HeadlessHost();
        // Initialize is left out on purpose: without it this runtime has no provider to open a
        // prompt.
        host.Runtime.MakeCurrent();
        // Placed under the folder that Dispose removes.
        string file = Path.Combine(_folder, "preferences.json");
        Directory.CreateDirectory(_folder);
        host.Runtime.Services.Set(new PreferencesStore(file, host.Runtime.Log));

        RatePopupController.ShowRatePopup();
        host.Step();

        Assert.False(RatePopupController.IsRatePopupShown);
        Assert.False(PromptShown(host.Runtime));
    }
}
