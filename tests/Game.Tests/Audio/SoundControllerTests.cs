/*
 * Drives the static SoundController inside headless game runs and reads the results from the
 * silent audio backend, the mixer, the log and the preferences file. Run builds a runtime with its
 * services, after which a test initializes the controller, makes requests and steps the host to
 * let time pass. The backend's History lists what was started and Voices what is playing, so
 * sounds can be checked without a device. The controller is static, so it is reset before and
 * after each test, and the tests share one collection. Calling Run twice in a test imitates a
 * restart over the same stored preferences.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Ravnix.Systems.Sounds;
using Ravnix.Systems.Sounds.Synthesis;

namespace Game.Tests.Audio;

/// <summary>The tests that start the sound controller: they share one rendered sound book.</summary>
[CollectionDefinition(Name)]
public sealed class SoundControllerCollection
{
    /// <summary>
    /// Used by the definition and by the test class; any other test class that starts the
    /// controller must join under this name too.
    /// </summary>
    public const string Name = "SoundController";
}

/// <summary>
/// xUnit runs the tests of one collection one after another. Two tests at once would overwrite each
/// other's static SoundController state.
/// </summary>
[Collection(SoundControllerCollection.Name)]
public sealed class SoundControllerTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Resources");

    // Rendering every clip takes a while; the tests share one rendered library.
    private static readonly Lazy<SoundLibrary> Library = new(() =>
    {
        var library = SoundLibrary.FromContent(Content);
        // Preloading both the sounds and the music keeps rendering out of the timed steps of the
        // tests.
        library.Preload(library.Book.Sounds.Select(s => s.Name).Concat(library.Book.Music.Select(m => m.Name)));
        return library;
    });

    /// <summary>
    /// Unique for each test, so stored volumes do not leak from one test into the next. The folder
    /// appears only once something is written, hence the check in Dispose.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ws-sound-" + Guid.NewGuid().ToString("N"));
    private readonly List<(HeadlessHost Host, MemoryLogSink Log)> _runs = new();

    /// <summary>
    /// Clears what an earlier test may have left in the static controller; Dispose does the same
    /// for whatever runs next.
    /// </summary>
    public SoundControllerTests() => SoundController.ResetForTests();

    public void Dispose()
    {
        SoundController.ResetForTests();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private string PreferencesFile => Path.Combine(_dataDir, "prefs.json");

    /// <summary>One run of the game: a runtime with the preferences of the data folder, the content folder and the shared library.</summary>
    private (HeadlessHost Host, MemoryLogSink Log) Run(string? contentRoot = null)
    {
        // The log sink is added before the services are created, so their messages are caught as
        // well. A different contentRoot replaces the tables and the mixer, but the clips still
        // come from the shared library.
        var log = new MemoryLogSink();
        var runtime = new EngineRuntime();
        runtime.Log.AddSink(log);
        runtime.Services.Set(new PreferencesStore(PreferencesFile, runtime.Log));
        runtime.Services.Set<IContentLoader>(new ContentLoader(contentRoot ?? Content, runtime.Log));
        runtime.Services.Set(Library.Value);
        // One Step is 10 ms of game time, fine enough to test delays of a few hundredths of a
        // second.
        var run = (new HeadlessHost(runtime) { FrameTime = 0.01f }, log);
        _runs.Add(run);
        return run;
    }

    /// <summary>
    /// The cast holds because a headless run has no sound device; a real backend would make it
    /// throw.
    /// </summary>
    private static SilentAudioBackend Backend(HeadlessHost host) => (SilentAudioBackend)AudioSystem.Of(host.Runtime).Backend;

    /// <summary>
    /// Needs an initialized controller with a mixer: MainMixer is null before that, and an unknown
    /// parameter fails the assertion.
    /// </summary>
    private static float MixerLevel(string parameter)
    {
        Assert.True(SoundController.MainMixer!.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void Set_up_routes_the_two_sources_to_their_groups_and_every_name_plays_its_own_clip()
    {
        var (host, log) = Run();
        // An empty scene is enough, since the controller waits only for a first scene to be
        // loaded.
        host.Runtime.Scenes.Register(0, "Start", _ => { });
        SoundController.InitializeAfterFirstScene(host.Runtime, host.Runtime.Services.Get<IContentLoader>(), host.Runtime.Services.Get<PreferencesStore>());
        // The call alone must not set the controller up; that happens when the scene has loaded
        // during the step below.
        Assert.False(SoundController.IsInited);
        host.Runtime.Scenes.LoadSceneAsync(0);
        host.Step();

        Assert.True(SoundController.IsInited);
        var holder = SoundController.SoundSource!.GameObject;
        Assert.Equal("AudioSourceHolder", holder.Name);
        // Being in the persistent scene lets the two sources outlive a scene change.
        Assert.Same(host.Runtime.Scenes.PersistentScene, holder.Scene);
        Assert.Same(holder, SoundController.MusicSource!.GameObject);
        Assert.Equal("Master/Sounds", SoundController.SoundSource.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/Music", SoundController.MusicSource.OutputAudioMixerGroup!.Path);
        Assert.Same(SoundController.SoundSource.OutputAudioMixerGroup, SoundController.GetSoundMixerGroup());
        Assert.True(SoundController.MusicSource.Loop);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == "SoundController Inited."));
        // The missing device is reported once, not once per source.
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("no sound device", StringComparison.Ordinal)));

        foreach (var name in Enum.GetValues<SoundName>())
        {
            SoundController.PlaySound(name);
            // PlaySound starts the voice at once, so the newest History entry belongs to this name
            // without a step in between.
            var voice = Backend(host).History[^1];
            Assert.Equal(name.ToString(), voice.Clip.Name);
            Assert.False(voice.Loop);
            Assert.Equal(voice.Clip.Length, SoundController.GetAudioClipLength(name));
        }
        // As many different clips as names means that no two names share a clip. Matching names
        // alone would not show that the clip objects differ.
        Assert.Equal(Enum.GetValues<SoundName>().Length, Backend(host).History.Select(v => v.Clip).Distinct().Count());
        foreach (var name in Enum.GetValues<MusicName>())
            Assert.InRange(SoundController.GetAudioClipLength(name), 10f, 40f);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("doesnt exist", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_set_up_nothing_plays_and_nothing_is_logged()
    {
        // The runtime exists, but Initialize is left out on purpose: requests must return quietly,
        // with length 0 and no clip info.
        var (host, log) = Run();
        SoundController.PlaySound(SoundName.ButtonClick);
        SoundController.PlaySoundWithSoundDelay(SoundName.CollectMoney, 0f);
        SoundController.SetMusic(MusicName.Ambient1);
        Assert.Equal(0f, SoundController.GetAudioClipLength(SoundName.ButtonClick));
        Assert.False(SoundController.GetAudioClipInfo(SoundName.ButtonClick, out _));
        Assert.Empty(Backend(host).History);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// A requested delay of 0 stands for the default one, which lies between the two cases: 0.01 s
    /// apart is refused, 0.03 s apart plays.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1)]
    [InlineData(0.03f, 2)]
    public void Money_sounds_closer_than_the_default_delay_play_once(float apart, int played)
    {
        var (host, _) = Run();
        SoundController.Initialize();
        // Moves the clock well away from 0. The last play time starts at 0, so a request in the
        // first moments would be refused as too close.
        host.StepSeconds(1f);

        SoundController.PlaySoundWithSoundDelay(SoundName.CollectMoney, 0f);
        host.StepSeconds(apart);
        SoundController.PlaySoundWithSoundDelay(SoundName.CollectMoney, 0f);

        Assert.Equal(played, Backend(host).History.Count(v => v.Clip.Name == "CollectMoney"));
    }

    [Fact]
    public void The_global_limit_is_shared_by_names_and_holds_while_game_time_stands_still()
    {
        var (host, _) = Run();
        SoundController.Initialize();
        host.StepSeconds(1f);

        // StationClick takes the shared slot, so PopupOpen at the same instant is refused although
        // its name has not played yet.
        SoundController.PlaySoundWithGlobalDelay(SoundName.StationClick);
        SoundController.PlaySoundWithGlobalDelay(SoundName.PopupOpen);
        // With TimeScale 0 the host steps a full second while game time stays put, so the next
        // request is still refused.
        host.Runtime.Clock.TimeScale = 0f;
        host.StepSeconds(1f);
        SoundController.PlaySoundWithGlobalDelay(SoundName.PopupOpen);
        host.Runtime.Clock.TimeScale = 1f;
        // 0.05 s of game time is more than the limit, so the last request plays and History holds
        // two sounds out of four requests.
        host.StepSeconds(0.05f);
        SoundController.PlaySoundWithGlobalDelay(SoundName.PopupOpen);

        Assert.Equal(new[] { "StationClick", "PopupOpen" }, Backend(host).History.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Volumes_set_the_mixer_in_decibels_reach_what_is_heard_and_are_stored_unclamped()
    {
        var (host, _) = Run();
        SoundController.Initialize();
        host.Step();

        SoundController.SetSoundVolume(0.5f);
        // 20 * log10(0.5) is -6.0206 dB. Turning it back into a gain gives the 0.5 heard below.
        Assert.Equal(-6.0206f, MixerLevel("SoundVolume"), 3);
        SoundController.PlaySound(SoundName.ButtonClick);
        host.Step();
        Assert.Equal(0.5f, Backend(host).History[^1].Mix.Volume, 3);

        SoundController.SetMusicVolume(0f);
        // Volume 0 has no logarithm, so the mixer gets its floor of -80 dB. What is heard must
        // still be exactly 0, not the 0.0001 that -80 dB works out to.
        Assert.Equal(-80f, MixerLevel("MusicVolume"));
        SoundController.SetMusic(MusicName.Ambient2);
        host.Step();
        Assert.Equal(0f, Backend(host).History[^1].Mix.Volume);

        // The mixer stops at 0 dB while the preference keeps the 2 it was given.
        SoundController.SetSoundVolume(2f);
        Assert.Equal(0f, MixerLevel("SoundVolume"));
        // A new store reads the file again, so the values must have reached the disk and not just
        // the memory of the run.
        var stored = new PreferencesStore(PreferencesFile);
        Assert.Equal(2f, stored.GetFloat("SoundVolume"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, stored.GetFloat("MusicVolume", -1f));
    }

    [Fact]
    public void Stored_volumes_come_back_one_frame_after_the_next_start_and_an_absent_key_leaves_the_mixer_as_it_is()
    {
        var (first, _) = Run();
        SoundController.Initialize();
        SoundController.SetSoundVolume(0f);
        // Quitting takes the controller down with its runtime, so the second run can initialize it
        // anew.
        first.Runtime.Quit();
        Assert.False(SoundController.IsInited);

        var (second, log) = Run();
        SoundController.Initialize();
        // Initialize leaves the mixer at 0 dB, and the stored volume arrives with the first frame.
        // Reading the mixer before that step gives the old level.
        Assert.Equal(0f, MixerLevel("SoundVolume"));
        second.Step();
        Assert.Equal(-80f, MixerLevel("SoundVolume"));
        // No music volume was stored, so that parameter stays at 0 dB instead of falling to a
        // default.
        Assert.Equal(0f, MixerLevel("MusicVolume"));
        Assert.True(log.Contains("ApplyVolume Inited.", LogLevel.Info));
        Assert.True(SoundController.LoadVolumeFromPrefs("SoundVolume", out float sound));
        Assert.Equal(0f, sound);
        Assert.False(SoundController.LoadVolumeFromPrefs("MusicVolume", out float music));
        // A missing key returns false and leaves -1 in the out value, which no real volume uses.
        Assert.Equal(-1f, music);
    }

    [Fact]
    public void Music_loops_from_its_start_and_a_second_call_restarts_it()
    {
        var (host, _) = Run();
        SoundController.Initialize();
        SoundController.SetMusic(MusicName.Ambient1);
        // Steps of 0.1 s keep a long wait short in frames. Single then shows that the loop is
        // still one voice and was not started again.
        host.StepSeconds(30f, 0.1f);
        var voice = Backend(host).Voices.Single();
        Assert.True(voice.Loop);
        Assert.Equal("Ambient1", voice.Clip.Name);
        Assert.Equal(0.8f, SoundController.MusicSource!.Volume);
        Assert.True(SoundController.MusicSource.IsPlaying);

        SoundController.SetMusic(MusicName.Ambient1);
        // The same track is not left running: its old voice stops and a new one begins with 0 s
        // elapsed.
        Assert.True(voice.Stopped);
        Assert.Equal(0f, Backend(host).Voices.Single().Elapsed);
    }

    [Fact]
    public void The_music_helper_plays_its_tracks_in_order_round_and_round_on_real_time_and_logs_the_first_only()
    {
        var (host, log) = Run();
        SoundController.Initialize();
        float first = SoundController.GetAudioClipLength(MusicName.Ambient1);
        float second = SoundController.GetAudioClipLength(MusicName.Ambient2);

        var helper = new GameObject("Music");
        // The object is inactive while the component is added, so RaceNames is filled before
        // activation starts the helper.
        helper.SetActive(false);
        helper.AddComponent<BackgroundMusicHelper>().RaceNames = [MusicName.Ambient1, MusicName.Ambient2];
        helper.SetActive(true);
        // Single also fails when two loops overlap or none is playing, so each call checks that
        // the tracks replace one another.
        string Playing() => Backend(host).Voices.Single(v => v.Loop).Clip.Name;

        // Game time stands still for the whole test, so the track changes below can come only from
        // real time.
        host.Runtime.Clock.TimeScale = 0f;
        Assert.Equal("Ambient1", Playing());
        // Stops 0.2 s before the end of the first track; the following 0.3 s goes about 0.1 s past
        // it.
        host.StepSeconds(first - 0.2f, 0.1f);
        Assert.Equal("Ambient1", Playing());
        host.StepSeconds(0.3f, 0.1f);
        Assert.Equal("Ambient2", Playing());
        // One full length of the second track leads past its end as well, and the list begins
        // again with Ambient1.
        host.StepSeconds(second, 0.1f);
        Assert.Equal("Ambient1", Playing());
        // Three tracks have started by now, yet the helper has logged a single line.
        Assert.Equal(["BackgroundMusicHelper: playing Ambient1, Ambient2 in turn, from Ambient1."],
            log.Entries.Select(e => e.Message).Where(m => m.StartsWith("BackgroundMusicHelper", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_positional_sound_gets_a_linear_source_on_its_object_once_and_keeps_its_first_range()
    {
        var (host, _) = Run();
        SoundController.Initialize();
        var station = new GameObject("Station");
        station.Transform.Position = new Vector3(5, 0, 0);
        // Gets clear of time 0, where the delay of the second request would refuse it.
        host.StepSeconds(1f);

        SoundController.PlaySpaceSound(station.Transform, SoundName.StationClick, 30f);
        SoundController.PlaySpaceWithSoundDelay(station.Transform, SoundName.StationUpgrade, 60f, 0.1f);

        // Single shows that the second call reused the source made by the first. Its range of 60
        // is ignored and MaxDistance stays 30.
        var source = station.GetComponents<AudioSource>().Single();
        Assert.Equal((1f, AudioRolloffMode.Linear, 30f, false), (source.SpatialBlend, source.RolloffMode, source.MaxDistance, source.Loop));
        Assert.Same(SoundController.GetSoundMixerGroup(), source.OutputAudioMixerGroup);
        Assert.Equal(new[] { "StationClick", "StationUpgrade" }, Backend(host).History.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Missing_content_is_reported_and_skipped()
    {
        var root = Path.Combine(_dataDir, "content");
        Directory.CreateDirectory(root);
        // The folder gets a sound table and nothing else, so the mixer and the music table are
        // missing. ButtonClick names a clip of the shared library, PopupOpen one that does not
        // exist.
        File.WriteAllText(Path.Combine(root, "SoundInfoScriptable.json"),
            """{ "Sounds": [ { "Name": "ButtonClick", "ClipInfo": { "Clip": "ButtonClick" } }, { "Name": "PopupOpen", "ClipInfo": { "Clip": "NoSuchClip" } } ] }""");
        var (host, log) = Run(root);
        SoundController.Initialize();

        Assert.True(log.Contains("Mixer not found in Resources.", LogLevel.Warning));
        Assert.True(log.Contains("MusicInfoScriptable is missing", LogLevel.Warning));
        Assert.True(log.Contains("no clip NoSuchClip", LogLevel.Warning));
        // Without a mixer the source is still created, just with no group, so sounds can play.
        Assert.Null(SoundController.SoundSource!.OutputAudioMixerGroup);

        // StageUpgrade is a valid enum name without a table entry, which is reported at the
        // request and not during set-up.
        SoundController.PlaySound(SoundName.StageUpgrade);
        Assert.True(log.Contains("SoundName: StageUpgrade doesnt exist in _soundInfoDictionary", LogLevel.Warning));
        SoundController.SetMusic(MusicName.Ambient3);
        Assert.True(log.Contains("MusicName: Ambient3 doesnt exist in _musicInfoDictionary", LogLevel.Warning));
        // PopupOpen is in the table but has no clip, so it is skipped; ButtonClick after it shows
        // that playing still works.
        SoundController.PlaySound(SoundName.PopupOpen);
        SoundController.PlaySound(SoundName.ButtonClick);
        // The volume is stored even though there is no mixer to apply it to.
        SoundController.SetSoundVolume(0.3f);

        Assert.Equal(new[] { "ButtonClick" }, Backend(host).History.Select(v => v.Clip.Name));
        Assert.Equal(0.3f, new PreferencesStore(PreferencesFile).GetFloat("SoundVolume"));
    }

    [Fact]
    public void Buttons_with_the_click_effect_click_when_pressed_and_a_panel_gives_it_to_every_button_below_it()
    {
        var (host, _) = Run();
        // A 1000 by 1000 screen puts the canvas centre at 500, so a button at x is tapped at 500 +
        // x.
        host.Runtime.Platform.SetScreenSize(1000, 1000);
        SoundController.Initialize();
        host.StepSeconds(0.1f);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Anchors and pivot in the middle make x the distance from the parent's centre. With a
        // width of 100, the button at -300 covers screen x from 150 to 250.
        Button MakeButton(string name, Transform parent, float x)
        {
            var rect = RectTransform.Create(name, parent);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = new Vector2(x, 0);
            rect.SizeDelta = new Vector2(100, 100);
            rect.GameObject.AddComponent<Image>();
            return rect.GameObject.AddComponent<Button>();
        }
        var single = MakeButton("Single", canvas.Transform, -300);
        single.GameObject.AddComponent<ButtonClickSoundFx>();
        var panel = RectTransform.Create("Panel", canvas.Transform);
        // Stretched over the whole canvas, the panel shares its centre, so the buttons below it
        // use the same x as those on the canvas.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        var open = MakeButton("Open", panel.Transform, 0);
        var hidden = MakeButton("Hidden", panel.Transform, 300);
        // Hidden is switched off before the panel effect is added, so the effect has to reach
        // inactive children too.
        hidden.GameObject.SetActive(false);
        panel.GameObject.AddComponent<PanelButtonsClickSoundFx>();
        // Outside the panel and without an effect of its own, this button shows that a plain press
        // is silent.
        MakeButton("Plain", canvas.Transform, -450);

        void Tap(float x)
        {
            // Hover, press and release each need their own frame for the input to see the changes.
            foreach (bool held in new[] { false, true, false })
            {
                host.Runtime.Input.SetPointer(new Vector2(500 + x, 500), held, 0f);
                host.Step();
            }
        }
        int Clicks() => Backend(host).History.Count(v => v.Clip.Name == "ButtonClick");

        Tap(-300);
        Assert.Equal(1, Clicks());
        Tap(0);
        Assert.Equal(2, Clicks());
        Tap(-450);
        Assert.Equal(2, Clicks());
        // Hidden is tapped only now, and its click must come from the effect it was given while
        // inactive.
        hidden.GameObject.SetActive(true);
        Tap(300);
        Assert.Equal(3, Clicks());
    }
}
