/*
 * Drives the settings window of a fully booted game through taps, drags and keys, and checks each
 * change where it takes effect: the store, the sound mixer, the platform's vibration switch and
 * the renderer's quality preset. Open plays the intro dialogue through and opens the window,
 * handing back the pointer that the test goes on using. Persistence is tested by booting a second
 * run on the folder the first one used. The sound controller is static, so it is reset before and
 * after each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Audio;
using Game.Tests.Boot;
using Ravnix.Features.SettingsUI;
using Ravnix.Perfomance;
using Ravnix.Systems.Sounds;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>
/// The settings window in the running game, worked through the pointer and the keyboard: each change is heard
/// or seen at once (the mixer, the vibration switch, the renderer's quality preset) and comes back after a restart.
/// </summary>
[Collection(SoundControllerCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each test gets its
    /// own folder, while two runs within one test share it. That sharing is what carries the
    /// settings over the restart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "waystation-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests() => SoundController.ResetForTests();

    public void Dispose()
    {
        SoundController.ResetForTests();
        // The folder may be missing when a test failed before anything was saved, and deleting a
        // missing folder throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Asserts that the mixer knows the parameter, so a wrong name fails here and not as a puzzling
    /// 0 dB. The mixer must exist by then, so call it after a boot with sounds.
    /// </summary>
    private static float Decibels(string parameter)
    {
        Assert.True(SoundController.MainMixer!.GetFloat(parameter, out float decibels));
        return decibels;
    }

    /// <summary>
    /// Looked up through the given run on each call, so a window of the first run is never mistaken
    /// for the second's.
    /// </summary>
    private static SettingsPanelUI Window(GameRun run) => run.Application!.Resolve<MenuUI>().GetPanel<SettingsPanelUI>()!;

    /// <summary>Past the intro, the settings window opened from the main screen's settings button.</summary>
    private static PointerDriver Open(GameRun run)
    {
        // The dialogue is finished before the settings button is tapped; the steps around the tap
        // give the screen time to settle and the window time to open.
        Assert.True(DialogTaps.PlayThrough(run.Host, run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
        run.StepSeconds(0.5f);
        var finger = new PointerDriver(run.Host);
        finger.Tap("Settings button");
        run.StepSeconds(0.3f);
        Assert.True(Window(run).IsShowed);
        return finger;
    }

    [Fact]
    public void Every_control_applies_its_change_at_once_and_the_next_run_starts_with_it_and_shows_it()
    {
        // The block disposes the first run before the second boots on the same folder.
        using (var first = new GameRun(_folder, sounds: true).Boot())
        {
            var finger = Open(first);
            var quality = first.Application!.Resolve<AdaptivePerformanceController>();
            Assert.Equal((true, true, true, true), (Window(first).soundButton!.IsOn, Window(first).musicButton!.IsOn, Window(first).vibrationButton!.IsOn, Window(first).autoGraphicsButton!.IsOn));
            Assert.False(Window(first).graphicsLevelHolder!.ActiveSelf);

            finger.Tap("Sound switch");
            Assert.Equal(-80f, Decibels(SoundController.SOUND_VOLUME_KEY), 3);
            // The music slider's left half: the volume follows the finger, the mixer with it.
            var track = Window(first).musicVolumeSlider!.Rect.ScreenRect;
            // Dragging from the middle to a quarter of the track gives a volume near 0.25, which
            // is about -12 dB by 20 * log10(volume). The mixer is compared with the stored volume,
            // not with 0.25, as the finger need not land exactly.
            finger.Drag(track.Center, new Vector2(track.XMin + track.Width * 0.25f, track.Center.Y));
            float music = first.Application!.Resolve<SettingsManager>().MusicVolume;
            Assert.InRange(music, 0.2f, 0.3f);
            Assert.Equal(20f * MathF.Log10(music), Decibels(SoundController.MUSIC_VOLUME_KEY), 2);
            finger.Tap("Vibration switch");
            Assert.False(first.Runtime.Platform.VibrationEnabled);

            // Must come before the level buttons are tapped: their holder is hidden while
            // automatic graphics is on.
            finger.Tap("Auto graphics switch");
            Assert.False(quality.IsAutoSettingsRunning);
            Assert.True(Window(first).graphicsLevelHolder!.ActiveSelf);
            finger.Tap("Previous graphics level button");
            Assert.Equal(0, RenderWorld.Of(first.Runtime).Quality.CurrentIndex);
            Assert.Equal("Low", Window(first).qualityNameText!.Content);
            Assert.Equal([true, false, false], Window(first).presetViews.Select(v => v.fillImage!.Enabled));
            // Three taps from index 0 go 1, 2 and then stay at 2, so the last level neither wraps
            // round nor overruns. The tap back afterwards leaves Medium, index 1, for the second
            // run to find.
            finger.Tap("Next graphics level button");
            finger.Tap("Next graphics level button");
            finger.Tap("Next graphics level button");
            Assert.Equal(2, RenderWorld.Of(first.Runtime).Quality.CurrentIndex);
            Assert.Equal("High", Window(first).qualityNameText!.Content);
            finger.Tap("Previous graphics level button");

            finger.PressKey(Key.Escape);
            Assert.False(Window(first).IsShowed);
            first.Quit();
        }

        using var second = new GameRun(_folder, sounds: true).Boot();
        second.Host.StepFrames(2);
        // Checked before the window is opened in this run, so the mixer, vibration and quality
        // were set by startup and not by the window.
        var stored = second.Application!.Resolve<SettingsManager>();
        Assert.Equal((false, true, false, false, GraphicsLevelType.Medium), (stored.SoundEnabled, stored.MusicEnabled, stored.VibrationEnabled, stored.AutoGraphic, stored.GraphicLevel));
        Assert.Equal(-80f, Decibels(SoundController.SOUND_VOLUME_KEY), 3);
        Assert.False(second.Runtime.Platform.VibrationEnabled);
        Assert.Equal(1, RenderWorld.Of(second.Runtime).Quality.CurrentIndex);
        Assert.False(second.Application!.Resolve<AdaptivePerformanceController>().IsAutoSettingsRunning);

        var again = Open(second);
        var window = Window(second);
        Assert.Equal((false, true, false, false), (window.soundButton!.IsOn, window.musicButton!.IsOn, window.vibrationButton!.IsOn, window.autoGraphicsButton!.IsOn));
        Assert.Equal(stored.MusicVolume, window.musicVolumeSlider!.Value);
        Assert.True(window.graphicsLevelHolder!.ActiveSelf);
        Assert.Equal("Medium", window.qualityNameText!.Content);
        // Enter presses Done.
        again.PressKey(Key.Enter);
        Assert.False(window.IsShowed);
    }

    /// <summary>
    /// While sound is off the mixer stays at -80 dB though the slider stores a new volume near 0.5;
    /// switching sound on then brings the mixer to about -6 dB, the level of that new volume.
    /// </summary>
    [Fact]
    public void Turning_sound_off_keeps_its_volume_a_slider_moved_meanwhile_stores_the_new_one_and_turning_it_on_plays_that()
    {
        using var run = new GameRun(_folder, sounds: true).Boot();
        var finger = Open(run);
        var settings = run.Application!.Resolve<SettingsManager>();
        finger.Tap("Sound switch");
        var track = Window(run).soundVolumeSlider!.Rect.ScreenRect;
        finger.Tap(new Vector2(track.XMin + track.Width * 0.5f, track.Center.Y));

        Assert.False(settings.SoundEnabled);
        Assert.InRange(settings.SoundVolume, 0.45f, 0.55f);
        Assert.Equal(-80f, Decibels(SoundController.SOUND_VOLUME_KEY), 3);

        finger.Tap("Sound switch");
        Assert.Equal(20f * MathF.Log10(settings.SoundVolume), Decibels(SoundController.SOUND_VOLUME_KEY), 2);
    }
}
