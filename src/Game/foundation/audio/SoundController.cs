using Engine.Async;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Systems.Sounds.Synthesis;

namespace Ravnix.Systems.Sounds;

/// <summary>
/// The one global player of one-shot sounds and background music.
///
/// Order of <see cref="Initialize"/>, run once when the first scene has loaded: <see cref="Dispose"/> is
/// registered for quitting; the mixer ("MainMixer") and the two tables are loaded and every clip they name
/// is rendered from the sound book; the persistent "AudioSourceHolder" gets a 2D sound source and a
/// looping music source, routed to the mixer's "Sounds" and "Music" groups; the tables are filled; one
/// frame later the volumes stored under "SoundVolume" and "MusicVolume" are applied. Before that every
/// play request and length query does nothing. Status lines and missing content go to the log as warnings.
/// </summary>
public static class SoundController
{
    public const float MinDecibels = SoundVolume.MinDecibels;
    public const float MaxDecibels = SoundVolume.MaxDecibels;
    public const string MAIN_MIXER_NAME = "MainMixer";
    public const string SOUND_GROUP_NAME = "Sounds";
    public const string MUSIC_GROUP_NAME = "Music";
    public const string SOUND_VOLUME_KEY = "SoundVolume";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string SOUND_INFO_NAME = "SoundInfoScriptable";
    public const string MUSIC_INFO_NAME = "MusicInfoScriptable";

    /// <summary>Where the sound book lies in the content folder.</summary>
    public const string SOUND_BOOK_PATH = "Sounds/SoundRecipes";

    // Everything the controller keeps lives on the current runtime, so two runtimes in one process (tests
    // side by side) each have their own player, tables and clips.
    private sealed class State
    {
        public AudioSource? _soundAudioSource;
        public AudioSource? _musicAudioSource;
        public readonly Dictionary<SoundName, AudioClipInfo> _soundInfoDictionary = new();
        public readonly Dictionary<MusicName, AudioClipInfo> _musicInfoDictionary = new();
        public readonly Dictionary<Transform, SpaceSoundPlayer> _spaceSoundPlayerInfoDictionary = new();
        public readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
        public SoundDelays _delays = new();
        public bool _isInited;
        public AudioMixerGroup? _soundMixerGroup;
        public AudioMixerGroup? _musicMixerGroup;
        public AudioMixer? _mainMixer;
        public EngineRuntime? _runtime;
        public PreferencesStore? _preferences;
    }

    private static State S => FacadeState.Current<State>();

    public static bool IsInited => S._isInited;

    /// <summary>The mixer loaded at set-up (none before, or when the content has none).</summary>
    public static AudioMixer? MainMixer => S._mainMixer;

    public static AudioSource? SoundSource => S._soundAudioSource;
    public static AudioSource? MusicSource => S._musicAudioSource;

    /// <summary>
    /// Runs <see cref="Initialize(IContentLoader, PreferencesStore)"/> once, when the runtime has loaded its first scene.
    /// The clips that are not made yet are made first on worker threads (loaded from the clip cache, or rendered and
    /// cached), while the frames go on, so the loading screen never stalls on them; the set-up then runs on the main
    /// thread with every clip at hand. Until then, as before any set-up, play requests do nothing.
    /// </summary>
    public static void InitializeAfterFirstScene(EngineRuntime runtime, IContentLoader content, PreferencesStore preferences)
    {
        void OnLoaded(Scene scene)
        {
            runtime.Scenes.SceneLoaded -= OnLoaded;
            PrepareClipsThenInitialize(runtime, content, preferences).Forget();
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
    }

    private static async Task PrepareClipsThenInitialize(EngineRuntime runtime, IContentLoader content, PreferencesStore preferences)
    {
        var names = ClipNames(content.Load<SoundInfoScriptable>(SOUND_INFO_NAME), content.Load<MusicInfoScriptable>(MUSIC_INFO_NAME));
        if (names.Length > 0 && Library(runtime, content) is { } library && !library.HasAll(names))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var making = Task.Run(() => library.Preload(names));
            await runtime.Async.WaitUntil(() => making.IsCompleted);
            if (making.IsCompletedSuccessfully)
            {
                var (cached, rendered) = library.Counts;
                runtime.Log.Info(FormattableString.Invariant($"SoundController: clips made off the main thread in {watch.ElapsedMilliseconds} ms ({cached} from the cache, {rendered} rendered)."));
            }
            // A broken recipe faults the task; Initialize makes the clips one by one and names the broken one.
        }
        if (runtime.IsQuitting) return;
        runtime.MakeCurrent();
        Initialize(content, preferences);
    }

    private static string[] ClipNames(SoundInfoScriptable? sounds, MusicInfoScriptable? music) =>
        (sounds?.Sounds.Select(s => s.ClipInfo.Clip) ?? [])
            .Concat(music?.Music.Select(m => m.ClipInfo.Clip) ?? [])
            .Where(n => !S._clips.ContainsKey(n))
            .Distinct(StringComparer.Ordinal)
            .ToArray();

    /// <summary>Sets up with the content and preferences the host gave the current runtime; without a content loader nothing is set up, and the log says so.</summary>
    public static void Initialize()
    {
        var runtime = EngineRuntime.Current;
        if (runtime.Services.Find<IContentLoader>() is not { } content)
        {
            runtime.Log.Error("SoundController: the runtime has no content loader, so no sound is set up.");
            return;
        }
        Initialize(content, runtime.Services.Find<PreferencesStore>());
    }

    public static void Initialize(IContentLoader content, PreferencesStore? preferences)
    {
        ArgumentNullException.ThrowIfNull(content);
        var runtime = EngineRuntime.Current;
        if (S._isInited)
        {
            if (S._runtime == runtime) return;
            Dispose();
        }
        S._runtime = runtime;
        S._preferences = preferences;
        runtime.Platform.Quitting += Dispose;

        S._mainMixer = content.Load<AudioMixerAsset>(MAIN_MIXER_NAME)?.Build();
        var soundTable = content.Load<SoundInfoScriptable>(SOUND_INFO_NAME);
        var musicTable = content.Load<MusicInfoScriptable>(MUSIC_INFO_NAME);
        if (soundTable is null) runtime.Log.Warning($"SoundController: the sound table {SOUND_INFO_NAME} is missing from Resources.");
        if (musicTable is null) runtime.Log.Warning($"SoundController: the music table {MUSIC_INFO_NAME} is missing from Resources.");
        LoadClips(runtime, content, soundTable, musicTable);

        var holder = new GameObject(runtime, "AudioSourceHolder");
        GameObject.DontDestroyOnLoad(holder);
        S._soundAudioSource = holder.AddComponent<AudioSource>();
        S._soundAudioSource.Priority = 1;
        S._musicAudioSource = holder.AddComponent<AudioSource>();
        S._musicAudioSource.Priority = 0;
        S._musicAudioSource.Loop = true;

        if (S._mainMixer is not null)
        {
            S._soundMixerGroup = S._mainMixer.FindMatchingGroups(SOUND_GROUP_NAME).FirstOrDefault();
            S._musicMixerGroup = S._mainMixer.FindMatchingGroups(MUSIC_GROUP_NAME).FirstOrDefault();
            if (S._soundMixerGroup is not null) S._soundAudioSource.OutputAudioMixerGroup = S._soundMixerGroup;
            else runtime.Log.Warning("Sound AudioMixerGroup not found in SoundMixer.");
            if (S._musicMixerGroup is not null) S._musicAudioSource.OutputAudioMixerGroup = S._musicMixerGroup;
            else runtime.Log.Warning("Music AudioMixerGroup not found in SoundMixer.");
        }
        else
        {
            runtime.Log.Warning("Mixer not found in Resources.");
        }

        foreach (var info in soundTable?.Sounds ?? [])
            if (!S._soundInfoDictionary.TryAdd(info.Name, info.ClipInfo))
                runtime.Log.Warning($"SoundController: {info.Name} is listed twice in {SOUND_INFO_NAME}; the first entry plays.");
        foreach (var info in musicTable?.Music ?? [])
            if (!S._musicInfoDictionary.TryAdd(info.Name, info.ClipInfo))
                runtime.Log.Warning($"SoundController: {info.Name} is listed twice in {MUSIC_INFO_NAME}; the first entry plays.");

        S._isInited = true;
        runtime.Log.Info("SoundController Inited.");
        if (AudioSystem.Of(runtime).Backend is SilentAudioBackend { Reported: false })
            runtime.Log.Info("SoundController: there is no sound device; the game runs silent.");

        ApplyVolume(runtime).Forget();
    }

    public static void PlaySound(SoundName name)
    {
        if (!S._isInited || S._soundAudioSource is null) return;
        if (!GetAudioClipInfo(name, out var info) || ClipOf(info) is not { } clip) return;
        S._soundAudioSource.Pitch = info!.pitch;
        S._soundAudioSource.PlayOneShot(clip, info.volume);
    }

    /// <summary>Plays unless the same name played no more than <paramref name="playDelay"/> seconds of game time ago (0: 0.02 s); a name's first request fixes its delay.</summary>
    public static void PlaySoundWithSoundDelay(SoundName name, float playDelay)
    {
        if (!S._isInited) return;
        if (S._delays.TryPlayWithSoundDelay(name, playDelay, GameTime)) PlaySound(name);
    }

    /// <summary>Plays unless any globally limited sound played within the last 0.02 s of game time.</summary>
    public static void PlaySoundWithGlobalDelay(SoundName name)
    {
        if (!S._isInited) return;
        if (TrySetLastPLayTime(null)) PlaySound(name);
    }

    /// <summary>
    /// A positional one-shot at <paramref name="placement"/>: its object gets a positional source on the
    /// sounds group the first time (linear roll-off to <paramref name="maxDistance"/>, which later calls keep).
    /// </summary>
    public static void PlaySpaceSound(Transform placement, SoundName name, float maxDistance)
    {
        if (!S._isInited) return;
        ArgumentNullException.ThrowIfNull(placement);
        if (placement.GameObject.IsDestroyed) return;
        if (!S._spaceSoundPlayerInfoDictionary.TryGetValue(placement, out var player) || player.IsDestroyed)
        {
            var source = placement.GameObject.AddComponent<AudioSource>();
            source.OutputAudioMixerGroup = S._soundMixerGroup;
            source.SpatialBlend = 1f;
            source.RolloffMode = AudioRolloffMode.Linear;
            source.MaxDistance = maxDistance;
            source.Loop = false;
            player = new SpaceSoundPlayer(source);
            S._spaceSoundPlayerInfoDictionary[placement] = player;
        }
        if (GetAudioClipInfo(name, out var info) && ClipOf(info) is { } clip) player.Play3DSound(clip, info!.volume);
    }

    public static void PlaySpaceSoundWithClamp(Transform placement, SoundName name, float maxDistance)
    {
        if (!S._isInited) return;
        if (TrySetLastPLayTime(null)) PlaySpaceSound(placement, name, maxDistance);
    }

    public static void PlaySpaceWithSoundDelay(Transform placement, SoundName name, float maxDistance, float playDelay)
    {
        if (!S._isInited) return;
        if (S._delays.TryPlayWithSoundDelay(name, playDelay, GameTime)) PlaySpaceSound(placement, name, maxDistance);
    }

    /// <summary>Loops the track on the music source from its beginning, also when it was already playing.</summary>
    public static void SetMusic(MusicName name)
    {
        if (!S._isInited || S._musicAudioSource is null) return;
        if (!GetAudioClipInfo(name, out var info) || ClipOf(info) is not { } clip) return;
        S._musicAudioSource.Clip = clip;
        S._musicAudioSource.Volume = info!.volume;
        S._musicAudioSource.Loop = true;
        S._musicAudioSource.Play();
    }

    public static float GetAudioClipLength(SoundName name) =>
        S._isInited && GetAudioClipInfo(name, out var info) && ClipOf(info) is { } clip ? clip.Length : 0f;

    public static float GetAudioClipLength(MusicName name) =>
        S._isInited && GetAudioClipInfo(name, out var info) && ClipOf(info) is { } clip ? clip.Length : 0f;

    public static void SetSoundVolume(float volume) => SetVolume(SOUND_VOLUME_KEY, volume);

    public static void SetMusicVolume(float volume) => SetVolume(MUSIC_VOLUME_KEY, volume);

    public static AudioMixerGroup? GetSoundMixerGroup() => S._soundMixerGroup;

    /// <summary>The rate-limit test on game time; a null set is the one shared by every name.</summary>
    public static bool TrySetLastPLayTime(SoundDelaySet? set) => S._delays.TrySetLastPLayTime(set, GameTime);

    public static bool GetAudioClipInfo(SoundName name, out AudioClipInfo? info)
    {
        info = null;
        if (!S._isInited) return false;
        if (S._soundInfoDictionary.TryGetValue(name, out info)) return true;
        S._runtime?.Log.Warning($"SoundName: {name} doesnt exist in _soundInfoDictionary");
        return false;
    }

    public static bool GetAudioClipInfo(MusicName name, out AudioClipInfo? info)
    {
        info = null;
        if (!S._isInited) return false;
        if (S._musicInfoDictionary.TryGetValue(name, out info)) return true;
        S._runtime?.Log.Warning($"MusicName: {name} doesnt exist in _musicInfoDictionary");
        return false;
    }

    /// <summary>Stores the volume under <paramref name="key"/> and writes the preferences file.</summary>
    public static void SaveVolumeToPrefs(string key, float volume)
    {
        if (Preferences is not { } preferences) return;
        preferences.SetFloat(key, volume);
        preferences.Save();
    }

    /// <summary>The volume stored under <paramref name="key"/> (-1 when there is none, or it is no volume of 0 to 1), and whether there is one.</summary>
    public static bool LoadVolumeFromPrefs(string key, out float volume)
    {
        volume = Preferences?.GetFloat(key, -1f, 0f, 1f) ?? -1f;
        return volume != -1f;
    }

    /// <summary>Run when the application quits: forgets the sources, groups and tables; the per-name delays stay.</summary>
    public static void Dispose()
    {
        if (S._runtime is { } runtime) runtime.Platform.Quitting -= Dispose;
        // Forgotten too: volumes set before a next set-up are not stored anywhere.
        S._runtime = null;
        S._preferences = null;
        S._isInited = false;
        S._soundAudioSource = null;
        S._musicAudioSource = null;
        S._soundMixerGroup = null;
        S._musicMixerGroup = null;
        S._soundInfoDictionary.Clear();
        S._musicInfoDictionary.Clear();
        S._spaceSoundPlayerInfoDictionary.Clear();
        S._delays.ResetDefault();
    }

    /// <summary>Forgets everything, the mixer, clips and per-name delays too, as a fresh process would start.</summary>
    internal static void ResetForTests()
    {
        Dispose();
        S._mainMixer = null;
        S._clips.Clear();
        S._delays = new SoundDelays();
        S._runtime = null;
    }

    private static float GameTime => (float)(S._runtime?.Clock.ElapsedTime ?? 0d);

    private static PreferencesStore? Preferences => S._preferences;

    private static AudioClip? ClipOf(AudioClipInfo? info) => info is not null && S._clips.TryGetValue(info.Clip, out var clip) ? clip : null;

    private static void SetVolume(string key, float volume)
    {
        float decibels = SoundVolume.ToDecibels(volume);
        S._mainMixer?.SetFloat(key, decibels);
        SaveVolumeToPrefs(key, volume);
    }

    private static async Task ApplyVolume(EngineRuntime runtime)
    {
        await runtime.Async.NextFrame();
        if (!S._isInited || S._runtime != runtime) return;
        if (LoadVolumeFromPrefs(SOUND_VOLUME_KEY, out float sound)) SetSoundVolume(sound);
        if (LoadVolumeFromPrefs(MUSIC_VOLUME_KEY, out float music)) SetMusicVolume(music);
        runtime.Log.Info("ApplyVolume Inited.");
    }

    /// <summary>Renders every clip the tables name, all before the first play; a name the sound book lacks is reported and skipped.</summary>
    private static void LoadClips(EngineRuntime runtime, IContentLoader content, SoundInfoScriptable? sounds, MusicInfoScriptable? music)
    {
        var names = ClipNames(sounds, music);
        if (names.Length == 0) return;
        if (Library(runtime, content) is not { } library) return;

        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            library.Preload(names);
        }
        catch (AggregateException)
        {
            // A broken recipe: the clips are made one by one below, and the broken one is named there.
        }
        foreach (var name in names)
        {
            try
            {
                if (library.TryGetClip(name, out var made)) S._clips[name] = AudioClip.Create(made.Name, made.Samples, 1, made.SampleRate);
                else runtime.Log.Warning($"SoundController: the sound book has no clip {name}; it is skipped.");
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                runtime.Log.Warning($"SoundController: the clip {name} could not be made ({e.Message}); it is skipped.");
            }
        }
        runtime.Log.Info(FormattableString.Invariant($"SoundController: {S._clips.Count} clips ready in {watch.ElapsedMilliseconds} ms."));
    }

    private static SoundLibrary? Library(EngineRuntime runtime, IContentLoader content)
    {
        if (runtime.Services.Find<SoundLibrary>() is { } existing) return existing;
        var text = content.LoadText(SOUND_BOOK_PATH);
        if (text is null)
        {
            runtime.Log.Warning($"SoundController: the sound book {SOUND_BOOK_PATH} is missing from Resources; every sound is skipped.");
            return null;
        }
        try
        {
            // Clips rendered by an earlier run from the same recipes load from the cache folder instead.
            var cache = runtime.Services.Find<AppPaths>() is { } paths ? new ClipCache(Path.Combine(paths.TemporaryCachePath, "sounds"), runtime.Log) : null;
            var library = new SoundLibrary(SoundRecipeBook.Parse(text), cache);
            runtime.Services.Set(library);
            return library;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or NotSupportedException)
        {
            runtime.Log.Warning($"SoundController: the sound book {SOUND_BOOK_PATH} could not be read ({e.Message}); every sound is skipped.");
            return null;
        }
    }
}

/// <summary>The positional source of one scene object, made on its first positional sound.</summary>
public sealed class SpaceSoundPlayer
{
    private readonly AudioSource _audioSource;

    public SpaceSoundPlayer(AudioSource audioSource)
    {
        _audioSource = audioSource;
    }

    public AudioSource Source => _audioSource;

    internal bool IsDestroyed => _audioSource.IsDestroyed;

    /// <summary>Plays the clip once at the given volume; the entry's pitch is not applied to positional sources.</summary>
    public void Play3DSound(AudioClip clip, float volume) => _audioSource.PlayOneShot(clip, volume);
}
