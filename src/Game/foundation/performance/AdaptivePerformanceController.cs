using System.Globalization;
using Engine.Async;
using Engine.DI;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SceneLoading;

namespace Ravnix.Perfomance;

/// <summary>
/// Owns the graphics quality of the run: three presets (High, Medium, Low), each an engine quality
/// level, a render resolution and the depth texture of the registered cameras. While automatic
/// graphics is on it measures the frame rate in windows of game time and steps down one preset when
/// a window's average falls more than <see cref="setDownSettingsOffset"/> below <see cref="targetFPS"/>;
/// it never steps up. After every window it writes the level in force to the "Settings" record.
///
/// Order: the settings store applies the saved level and switch first (a preset, then
/// <see cref="EnableAutoSettings"/> or <see cref="DisableAutoSettings"/>); <see cref="Initialize"/> then
/// records the screen size, applies High and then the preset nearest the saved level, and restarts
/// automatic mode with fresh sums when the record has it on. Each window: sampling starts, the window's
/// length of game time passes, sampling stops, the average is taken and <c>ChoseSettings</c> runs.
/// </summary>
public sealed class AdaptivePerformanceController : Component
{
    /// <summary>Average frame rate of the last finished window (NaN when it counted no frame).</summary>
    public float avgFPS;

    /// <summary>Mirror of the current preset's quality level, for inspection.</summary>
    public int qualityLevelDebug;

    public int targetFPS = 60;
    public int setDownSettingsOffset = 15;

    public PresetSettings highQualityPreset = new() { qualityLevel = 2, screenResolutionPercent = 1f, depth = true };
    // Each step down saves a cost: Medium drops the multisampling, the depth pass (and with it fog and soft shadows) and the
    // effects; Low the shadows too, and draws the 3D picture smaller. Medium keeps the full resolution: stretching a smaller
    // picture over the window is a full-window pass of its own, which costs a software rasteriser more than it saves
    // on a light scene.
    public PresetSettings mediumQualityPreset = new() { qualityLevel = 1, screenResolutionPercent = 1f, depth = false };
    public PresetSettings lowQualityPreset = new() { qualityLevel = 0, screenResolutionPercent = 0.7f, depth = false };

    /// <summary>Lengths in seconds of game time of the successive windows; the last one repeats.</summary>
    public List<int> checkFPSPause = [5, 10, 30];

    private readonly List<PresetSettings> settings = new();
    private readonly List<ICameraDepth> cameraDepths = new();
    private bool isRecorded = true;
    private int curCheckFPSIndex;
    private float recordFPS;
    private int recordFrame;
    private bool autoQualityEnabled;
    private (int Width, int Height) screenResolution;
    private PresetSettings? curGraphicPreset;
    private CancellationTokenSource? autoSettingsRoutine;
    private CancellationTokenSource? recordFPSRoutine;
    private long nextSampleFrame;
    private double nextSampleTime;
    private ISaveLoadSystem? _saveLoadSystem;
    private SceneLoader? _sceneLoader;

    /// <summary>
    /// Raised with the new quality level when automatic mode steps down. The listeners are kept on the runtime
    /// current where they are added, and a controller raises those of its own runtime, so two runtimes in one
    /// process (tests side by side) never hear each other's steps.
    /// </summary>
    public static event Action<int>? OnQualityChangeEvent
    {
        add => FacadeState.Current<QualityChangeListeners>().Handlers += value;
        remove => FacadeState.Current<QualityChangeListeners>().Handlers -= value;
    }

    private sealed class QualityChangeListeners
    {
        public Action<int>? Handlers;
    }

    /// <summary>The preset in force (none before the first one is applied).</summary>
    public PresetSettings? CurrentPreset => curGraphicPreset;

    /// <summary>Whether frames are counted now: not while a scene loads.</summary>
    public bool IsRecorded => isRecorded;

    public bool IsAutoSettingsRunning => autoSettingsRoutine is not null;
    public int CheckFPSIndex => curCheckFPSIndex;
    public IReadOnlyList<ICameraDepth> CameraDepths => cameraDepths;

    /// <summary>The render resolution the current preset set, in pixels of the screen recorded at start-up.</summary>
    public (int Width, int Height) RenderResolution { get; private set; }

    [Inject]
    public void Construct(ISaveLoadSystem saveLoadSystem, SceneLoader sceneLoader)
    {
        _saveLoadSystem = saveLoadSystem;
        _sceneLoader = sceneLoader;
    }

    public void Initialize()
    {
        screenResolution = (Runtime.Platform.ScreenWidth, Runtime.Platform.ScreenHeight);
        if (_sceneLoader is { } loader)
        {
            loader.OnLevelStartLoading -= OnLevelStartLoading;
            loader.OnLevelLoaded -= OnLevelLoaded;
            loader.OnLevelStartLoading += OnLevelStartLoading;
            loader.OnLevelLoaded += OnLevelLoaded;
        }
        SetHighSettings();

        highQualityPreset.startPresetAction = SetHighSettings;
        mediumQualityPreset.startPresetAction = SetMediumSettings;
        lowQualityPreset.startPresetAction = SetLowSettings;
        settings.Clear();
        settings.Add(highQualityPreset);
        settings.Add(mediumQualityPreset);
        settings.Add(lowQualityPreset);

        int saved = Record.QualitySettings;
        var nearest = settings[0];
        foreach (var preset in settings)
            if (Math.Abs((long)preset.qualityLevel - saved) < Math.Abs((long)nearest.qualityLevel - saved)) nearest = preset;
        nearest.startPresetAction?.Invoke();

        qualityLevelDebug = curGraphicPreset!.qualityLevel;
        autoQualityEnabled = Record.AutoGraphic;
        if (autoQualityEnabled) EnableAutoSettings();
    }

    public void SetHighSettings() => ApplyPreset(highQualityPreset, applyExpensiveChanges: true);
    public void SetMediumSettings() => ApplyPreset(mediumQualityPreset, applyExpensiveChanges: false);
    public void SetLowSettings() => ApplyPreset(lowQualityPreset, applyExpensiveChanges: false);

    public void EnableAutoSettings()
    {
        DisableAutoSettings();
        var source = CancellationSourceExtensions.Renew(ref autoSettingsRoutine);
        CheckSettingsRoutine(source.Token).Forget();
    }

    public void DisableAutoSettings()
    {
        recordFPS = 0f;
        recordFrame = 0;
        CancellationSourceExtensions.CancelAndDispose(ref autoSettingsRoutine);
        CancellationSourceExtensions.CancelAndDispose(ref recordFPSRoutine);
    }

    /// <summary>
    /// Writes the level in force to the record as the one settled on, as a finished window does. The settings store
    /// calls it when the player steps the level by hand with automatic graphics off: start-up applies the recorded
    /// level, so without it a chosen level would come back as the one the automatic loop last settled on.
    /// </summary>
    public void RecordCurrentLevel()
    {
        if (curGraphicPreset is null) return;
        Record.QualitySettings = curGraphicPreset.qualityLevel;
        SaveLoadSystem.Save<SettingsData>(SaveDataIds.SETTINGS);
    }

    public void RegisterCameraDepth(ICameraDepth cameraDepth)
    {
        if (cameraDepths.Contains(cameraDepth)) return;
        cameraDepths.Add(cameraDepth);
        if (curGraphicPreset is not null) cameraDepth.SetDepth(curGraphicPreset.depth);
    }

    public void UnregisterCameraDepth(ICameraDepth cameraDepth) => cameraDepths.Remove(cameraDepth);

    public void OnAutoQualitySettingsChanged(bool autoQualitySettingsEnabled)
    {
        if (autoQualitySettingsEnabled && !autoQualityEnabled) EnableAutoSettings();
        else if (!autoQualitySettingsEnabled && autoQualityEnabled) DisableAutoSettings();
        autoQualityEnabled = Record.AutoGraphic;
    }

    /// <summary>
    /// Draws the 3D scene at the recorded screen size times <paramref name="screenResolutionPercent"/>
    /// (each side truncated to whole pixels). A desktop keeps its window: the smaller picture is
    /// stretched over it. Before the screen size is recorded there is nothing to scale, and the level's own scale stays.
    /// </summary>
    public void SetScreenResolution(float screenResolutionPercent)
    {
        int width = (int)(screenResolutionPercent * screenResolution.Width);
        int height = (int)(screenResolutionPercent * screenResolution.Height);
        if (screenResolution.Width <= 0 || screenResolution.Height <= 0) return;
        RenderResolution = (width, height);
        Quality.RenderScale = width / (float)screenResolution.Width;
    }

    private void OnLevelStartLoading() => isRecorded = false;

    private void OnLevelLoaded() => isRecorded = true;

    protected override void OnDestroy()
    {
        DisableAutoSettings();
        if (_sceneLoader is null) return;
        _sceneLoader.OnLevelStartLoading -= OnLevelStartLoading;
        _sceneLoader.OnLevelLoaded -= OnLevelLoaded;
    }

    private QualityLevels Quality => RenderWorld.Of(Runtime).Quality;

    private ISaveLoadSystem SaveLoadSystem => _saveLoadSystem ?? throw new InvalidOperationException("AdaptivePerformanceController is not injected: it has no save system.");

    // Fetched fresh every time: the settings store works on the same live record.
    private SettingsData Record => SaveLoadSystem.GetData<SettingsData>(SaveDataIds.SETTINGS)
        ?? throw new InvalidOperationException("The \"Settings\" record is not loaded.");

    private void ApplyPreset(PresetSettings preset, bool applyExpensiveChanges)
    {
        curGraphicPreset = preset;
        qualityLevelDebug = preset.qualityLevel;
        foreach (var camera in cameraDepths.ToArray()) camera.SetDepth(preset.depth);
        Quality.SetQualityLevel(preset.qualityLevel, applyExpensiveChanges);
        SetScreenResolution(preset.screenResolutionPercent);
        var said = string.Create(CultureInfo.InvariantCulture,
            $"AdaptivePerformanceController: quality level {preset.qualityLevel} ({Quality.Current.Name}) applied: render scale {Quality.RenderScale:0.##}, shadows {OnOff(Quality.ShadowsEnabled)}, effects {OnOff(Quality.EffectsEnabled)}, depth texture {OnOff(preset.depth)}.");
        // The same level applied again (start-up applies the stored one, then the measured one) is said once.
        if (said == lastAppliedLine) return;
        lastAppliedLine = said;
        Runtime.Log.Info(said);
    }

    private string? lastAppliedLine;

    private static string OnOff(bool on) => on ? "on" : "off";

    private async Task CheckSettingsRoutine(CancellationToken cancellationToken)
    {
        while (true)
        {
            CancellationSourceExtensions.Renew(ref recordFPSRoutine);
            RecordFPSSample();
            if (curCheckFPSIndex >= checkFPSPause.Count) curCheckFPSIndex = checkFPSPause.Count - 1;
            await Runtime.Async.Delay(checkFPSPause[curCheckFPSIndex], cancellationToken: cancellationToken);
            // The wait may have run out in the frame that switched automatic mode off.
            cancellationToken.ThrowIfCancellationRequested();
            if (recordFPSRoutine is null) continue;
            CancellationSourceExtensions.CancelAndDispose(ref recordFPSRoutine);
            avgFPS = recordFrame > 0 ? recordFPS / recordFrame : float.NaN;
            recordFPS = 0f;
            recordFrame = 0;
            curCheckFPSIndex++;
            ChoseSettings();
        }
    }

    // The mean of per-frame rates, not frames over elapsed time. A window samples one frame, then waits as long as that
    // frame took (at least to the next frame) before the next sample; it runs while recordFPSRoutine is set. It is
    // checked in Update rather than awaited, since a wait every frame would allocate every frame.
    private void RecordFPSSample()
    {
        float frameTime = Runtime.Clock.UnscaledDeltaTime;
        nextSampleFrame = Runtime.Clock.FrameCount;
        nextSampleTime = double.NegativeInfinity;
        if (!isRecorded || frameTime <= 0f) return;
        recordFPS += 1f / frameTime;
        recordFrame++;
        nextSampleTime = Runtime.Clock.ElapsedTime + frameTime;
    }

    protected override void Update()
    {
        if (recordFPSRoutine is null) return;
        var clock = Runtime.Clock;
        if (clock.FrameCount > nextSampleFrame && clock.ElapsedTime >= nextSampleTime - 1e-9) RecordFPSSample();
    }

    /// <summary>The step-down rule, run after every window.</summary>
    internal void ChoseSettings()
    {
        var current = curGraphicPreset!;
        bool tooSlow = !float.IsNaN(avgFPS)
            && MathF.Round(avgFPS, MidpointRounding.ToEven) < targetFPS
            && MathF.Abs(targetFPS - avgFPS) > setDownSettingsOffset;
        if (tooSlow)
        {
            var lower = settings.Find(p => p.qualityLevel < current.qualityLevel && p.isAutoChange);
            if (lower is not null)
            {
                lower.startPresetAction?.Invoke();
                FacadeState.Of<QualityChangeListeners>(Runtime).Handlers?.Invoke(lower.qualityLevel);
            }
        }
        qualityLevelDebug = curGraphicPreset!.qualityLevel;
        Record.QualitySettings = curGraphicPreset.qualityLevel;
        SaveLoadSystem.Save<SettingsData>(SaveDataIds.SETTINGS);
    }

    /// <summary>One quality preset; its values are the scene's.</summary>
    public sealed class PresetSettings
    {
        /// <summary>Automatic mode may step down to this preset.</summary>
        public bool isAutoChange = true;

        /// <summary>The engine quality level it applies; also the value stored in the record, and the key presets are matched by.</summary>
        public int qualityLevel;

        /// <summary>Factor of the screen size recorded at start-up that the scene is drawn at.</summary>
        public float screenResolutionPercent = 1f;

        /// <summary>Whether the registered cameras keep a depth texture.</summary>
        public bool depth;

        /// <summary>Applies this preset; set by <see cref="Initialize"/>.</summary>
        public Action? startPresetAction;
    }
}
