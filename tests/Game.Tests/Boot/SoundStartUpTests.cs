/*
 * Starts the game with sound on a silent backend and checks when the sound is set up, how the
 * music moves on, and that volumes survive into a second run. The sound controller is static, so
 * it is reset before and after each test case. What was played is read from the backend's history,
 * and the volumes from the main mixer in decibels.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Game.Tests.Audio;
using Ravnix.Boot;
using Ravnix.Features.SettingsUI;
using Ravnix.Systems.Sounds;
using Ravnix.UI;

namespace Game.Tests.Boot;

/// <summary>The started game with its sound: the sound controller is one player per process, so these run one at a time.</summary>
[Collection(SoundControllerCollection.Name)]
public sealed class SoundStartUpTests : IDisposable
{
    // The sound controller's own status lines; every other warning of a start is a fault.
    private static readonly string[] SoundStatusLines =
    [
        "SoundController Inited.",
        "ApplyVolume Inited.",
        "SoundController: there is no sound device; the game runs silent.",
    ];

    /// <summary>
    /// xUnit makes a new instance for each case, so cases do not share saves, while the two runs
    /// inside the volume test do.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "waystation-sound-" + Guid.NewGuid().ToString("N"));

    public SoundStartUpTests() => SoundController.ResetForTests();

    public void Dispose()
    {
        SoundController.ResetForTests();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static SilentAudioBackend Backend(GameRun run) => (SilentAudioBackend)AudioSystem.Of(run.Runtime).Backend;

    private static float MixerLevel(string parameter)
    {
        // An unknown parameter fails the test here instead of passing as level 0.
        Assert.True(SoundController.MainMixer!.GetFloat(parameter, out float decibels));
        return decibels;
    }

    [Fact]
    public void The_started_game_sets_up_its_sound_after_the_first_scene_and_loops_the_music_tracks_in_order()
    {
        using var run = new GameRun(_folder, sounds: true);
        run.Start();
        // Starting the application alone does not set up the sound; that has happened by the time
        // the first scene is loaded.
        Assert.False(SoundController.IsInited);
        Assert.True(run.Host.StepUntil(() => run.Runtime.Scenes.ActiveScene.BuildIndex == GameApplication.StartSceneIndex && run.Runtime.Scenes.ActiveScene.IsLoaded, 5));
        Assert.True(SoundController.IsInited);
        Assert.Same(run.Runtime.Scenes.PersistentScene, SoundController.MusicSource!.GameObject.Scene);

        run.Host.FrameTime = 0.1f;
        Assert.True(run.Host.StepUntil(() => run.ApplicationStates.CurrentState is Ravnix.StateMachine.GameApplicationState, 200));
        // Looping voices are taken as the music. The history is read anew at each call, in playing
        // order.
        var music = () => Backend(run).History.Where(v => v.Loop).Select(v => v.Clip.Name).ToArray();
        Assert.Equal(["Ambient1"], music());
        // The extra 0.2 s is two frames of 0.1 s, in which the next track can start.
        run.Host.StepSeconds(SoundController.GetAudioClipLength(MusicName.Ambient1) + 0.2f);
        Assert.Equal(["Ambient1", "Ambient2"], music());

        // Its status lines are said once each, at info level: a start with sound warns of nothing.
        Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= LogLevel.Warning);
        // Both sides are sorted, so the order is free, but a missing or repeated line still fails.
        Assert.Equal(SoundStatusLines.Order(), run.Messages.Entries.Select(e => e.Message).Where(SoundStatusLines.Contains).Order());
        // Every window gives its buttons the click sound, and showing a window plays the open sound.
        var menu = run.Application!.Resolve<MenuUI>();
        Assert.All(menu.uiPanels, window => Assert.NotNull(window.GetComponent<PanelButtonsClickSoundFx>()));
        menu.Show<GlobalMapUI>();
        Assert.Equal("PopupOpen", Backend(run).History[^1].Clip.Name);
    }

    /// <summary>
    /// Mixer levels are 20 * log10(volume): 0.5 gives -6.0206 dB and the music's 0.25 gives
    /// -12.0412 dB. Sound switched off is expected at -80 dB.
    /// </summary>
    [Theory]
    [InlineData(true, -6.0206f)]
    [InlineData(false, -80f)]
    public void The_volumes_set_in_one_run_come_back_in_the_next_and_reach_the_mixer(bool soundOn, float soundDecibels)
    {
        using (var first = new GameRun(_folder, sounds: true).Boot())
        {
            var settings = first.Application!.Resolve<SettingsManager>();
            settings.SetSoundVolume(0.5f);
            settings.SetMusicVolume(0.25f);
            settings.SetSound(soundOn);
            first.Quit();
        }
        // The static controller must have let go of the first run, or its old volumes could pass
        // for loaded ones.
        Assert.False(SoundController.IsInited);

        using var second = new GameRun(_folder, sounds: true).Boot();
        second.Host.StepFrames(2);

        var stored = second.Application!.Resolve<SettingsManager>();
        Assert.Equal((soundOn, 0.5f, 0.25f), (stored.SoundEnabled, stored.SoundVolume, stored.MusicVolume));
        Assert.Equal(soundDecibels, MixerLevel(SoundController.SOUND_VOLUME_KEY), 3);
        Assert.Equal(-12.0412f, MixerLevel(SoundController.MUSIC_VOLUME_KEY), 3);
        SoundController.PlaySound(SoundName.ButtonClick);
        second.Host.Step();
        // The voice's volume is linear, unlike the mixer's level: 0.5 when on, and 0 when off
        // although the stored volume is still 0.5.
        Assert.Equal(soundOn ? 0.5f : 0f, Backend(second).History[^1].Mix.Volume, 3);
    }
}
