using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.DeveloperUtilities;

/// <summary>
/// The average, highest and lowest frame rate of the last <see cref="_frameRange"/> frames, updated every
/// frame while the counter's object is active. The ring starts with zeros, so the average climbs for the
/// first frames after the counter is first shown.
/// </summary>
public sealed class FpsCounter : Component
{
    public int _frameRange = 60;

    private int[]? _fpsBuffer;
    private int _fpsBufferIndex;

    public int AverageFPS { get; private set; }
    public int HighestPFS { get; private set; }
    public int LowersFPS { get; private set; }

    protected override void Update() => Record(Runtime.Clock.UnscaledDeltaTime);

    /// <summary>Takes one frame of <paramref name="frameSeconds"/> into the ring and recomputes the results.</summary>
    public void Record(float frameSeconds)
    {
        int range = Math.Max(1, _frameRange);
        if (_fpsBuffer is null || _fpsBuffer.Length != range)
        {
            _fpsBuffer = new int[range];
            _fpsBufferIndex = 0;
        }
        _fpsBuffer[_fpsBufferIndex] = RateOf(frameSeconds);
        _fpsBufferIndex = (_fpsBufferIndex + 1) % range;

        long sum = 0;
        int highest = 0, lowest = int.MaxValue;
        foreach (int fps in _fpsBuffer)
        {
            sum += fps;
            if (fps > highest) highest = fps;
            if (fps < lowest) lowest = fps;
        }
        AverageFPS = (int)(sum / range);
        HighestPFS = highest;
        LowersFPS = lowest;
    }

    private static int RateOf(float frameSeconds)
    {
        if (!(frameSeconds > 0f)) return int.MaxValue;
        double rate = 1.0 / frameSeconds;
        return rate >= int.MaxValue ? int.MaxValue : (int)rate;
    }
}

/// <summary>A colour for frame rates from <see cref="MinFPS"/> up.</summary>
public sealed class FPSColor
{
    public Color Color = Color.White;
    public int MinFPS;
}

/// <summary>Shows the counter's three results, each clamped to 0..999, in the colour of the first matching band.</summary>
public sealed class FpsDisplay : Component
{
    private static readonly string[] Cache = BuildCache();

    public Text? _averageLabel;
    public Text? _highestLabel;
    public Text? _lowestLabel;
    public FPSColor[] _fpsColors = [];

    private FpsCounter? _counter;

    protected override void Awake() => _counter = GetComponent<FpsCounter>();

    protected override void Update()
    {
        if (_counter is null) return;
        Show(_averageLabel, _counter.AverageFPS);
        Show(_highestLabel, _counter.HighestPFS);
        Show(_lowestLabel, _counter.LowersFPS);
    }

    /// <summary>The text shown for a frame rate: two digits at least, 999 at most.</summary>
    public static string TextFor(int fps) => Cache[Math.Clamp(fps, 0, 999)];

    private void Show(Text? label, int fps)
    {
        if (label is null) return;
        label.Content = TextFor(fps);
        foreach (var band in _fpsColors)
        {
            if (band.MinFPS > fps) continue;
            label.Color = band.Color;
            break;
        }
    }

    private static string[] BuildCache()
    {
        var cache = new string[1000];
        for (int i = 0; i < cache.Length; i++) cache[i] = i.ToString("D2", CultureInfo.InvariantCulture);
        return cache;
    }
}

/// <summary>
/// An invisible square in the top-right corner of the screen: every <see cref="clicksNeeded"/>th press
/// shows or hides the frame-rate counter. Presses need not be quick and the count never decays. The
/// square's side is <see cref="buttonSize"/> pixels at a screen 1920 pixels high, scaled with the screen.
/// </summary>
public sealed class FpsCounterActivator : Component
{
    public const string TemplatePath = "FpsCounterActivator";

    public GameObject? fpsCounter;
    public int clicksNeeded = 10;
    public int buttonSize = 64;
    public int _clicks;

    /// <summary>Makes the counter switch once the first scene has loaded; it then survives every scene load.</summary>
    public static void InitializeAfterFirstScene(EngineRuntime runtime, IContentLoader content)
    {
        void OnLoaded(Scene scene)
        {
            runtime.Scenes.SceneLoaded -= OnLoaded;
            Initialize(runtime, content);
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
    }

    public static void Initialize(EngineRuntime runtime, IContentLoader content)
    {
        if (content.LoadTemplate(TemplatePath) is not { } template)
        {
            runtime.Log.Warning($"FpsCounterActivator: no template at {TemplatePath}.");
            return;
        }
        runtime.MakeCurrent();
        var instance = template.Instantiate();
        instance.Name = "[FpsCounterActivator]";
        GameObject.DontDestroyOnLoad(instance);
    }

    /// <summary>The tap square in screen pixels (top-left origin).</summary>
    public Rect TapArea
    {
        get
        {
            var screen = Runtime.Platform.ScreenSize;
            float side = screen.Y / 1920f * buttonSize;
            return new Rect(screen.X - side, 0f, side, side);
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerDown && TapArea.Contains(input.PointerPosition)) Click();
    }

    /// <summary>One press on the square.</summary>
    public void Click()
    {
        _clicks++;
        if (_clicks < clicksNeeded) return;
        _clicks = 0;
        fpsCounter?.SetActive(!fpsCounter.ActiveSelf);
    }
}
