using System.Globalization;
using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.DeveloperUtilities;

/// <summary>
/// The performance tester: sliders for the render resolution and the fixed DPI factor of resolution
/// scaling, and on/off buttons for the sky, every render volume and each of its effects, and the shadows
/// of every directional light. Buttons are added and never removed; a light or volume of a scene loaded
/// again adds another set, and a button whose target has gone with its scene does nothing. A button shows
/// what the renderer draws now: the shadows button is off while the quality level in force (which the
/// adaptive quality may lower at any time) draws no shadows, whatever the light asks for, and the volume and
/// effect buttons are off while it draws no effects. The buttons are
/// repainted when the panel opens and whenever the quality level changes.
///
/// Order of calls: Start (through <see cref="InitInternal"/>) subscribes to the quality levels' Changed;
/// OnDestroy removes it.
/// </summary>
public sealed class PerfomanceTester : BaseDeveloperTool
{
    /// <summary>Parent of the sliders and of the sky, volume and light buttons.</summary>
    public Transform? holder;

    /// <summary>Builds a button under a parent; set by whoever lays the tool out.</summary>
    public Func<Transform, PerfomanceTesterButton>? buttonTemplate;

    /// <summary>Builds a slider under a parent; set by whoever lays the tool out.</summary>
    public Func<Transform, PerfomanceTesterSlider>? sliderTemplate;

    /// <summary>Where the buttons of a volume's effects go; the tool's content when unset.</summary>
    public Transform? effectsHolder;

    public float[] initialScreenResolution = [0f, 0f];
    public Material? skyboxMaterial;

    private readonly List<PerfomanceTesterButton> _buttons = new();
    private QualityLevels? _quality;

    protected override void InitInternal()
    {
        _quality = RenderWorld.Of(Runtime).Quality;
        _quality.Changed += OnQualityChanged;
        var screen = Runtime.Platform.ScreenSize;
        initialScreenResolution = [screen.X, screen.Y];
        AddSlider("Resolution: ", "{0:0.0}", 1f, v =>
            Runtime.Platform.SetResolution((int)(initialScreenResolution[0] * v), (int)(initialScreenResolution[1] * v), fullScreen: true));
        AddSlider("DPI: ", "{0:0.0}", 1f, v => RenderWorld.Of(Runtime).Quality.ResolutionScalingFixedDPIFactor = v);
        AddButton(holder, "Skybox", () => RenderWorld.Of(Runtime).Environment.Skybox is not null, on =>
            RenderWorld.Of(Runtime).Environment.Skybox = on ? skyboxMaterial : null);
    }

    public override void TogglePanel()
    {
        base.TogglePanel();
        if (!isOpened) return;
        if (RenderWorld.Of(Runtime).Environment.Skybox is { } sky) skyboxMaterial = sky;
        RefreshButtons();
    }

    /// <summary>Repaints every button from what it switches.</summary>
    public void RefreshButtons()
    {
        foreach (var button in _buttons)
            if (!button.IsDestroyed) button.Refresh();
    }

    protected override void OnDestroy()
    {
        if (_quality is not null) _quality.Changed -= OnQualityChanged;
    }

    private void OnQualityChanged(int level) => RefreshButtons();

    private bool EffectsDrawn => RenderWorld.Of(Runtime).Quality.EffectsEnabled;

    public void SetupVolume(RenderVolume? volume)
    {
        if (volume is null) return;
        AddButton(holder, "Post Processing", () => !volume.IsDestroyed && volume.Enabled && EffectsDrawn, on =>
        {
            if (!volume.IsDestroyed) volume.Enabled = on;
        });
        foreach (var effect in volume.profile.components)
        {
            if (!effect.active) continue;
            AddButton(effectsHolder ?? content?.Transform, effect.name.Replace("(Clone)", "", StringComparison.Ordinal), () => effect.active && EffectsDrawn, on => effect.active = on);
        }
    }

    public void SetupDirectionalLight(DirectionalLight? directionalLight)
    {
        if (directionalLight is null) return;
        AddButton(holder, "Shadows", () => !directionalLight.IsDestroyed && directionalLight.Shadows != LightShadows.None
            && RenderWorld.Of(Runtime).Quality.ShadowsEnabled, on =>
        {
            if (!directionalLight.IsDestroyed) directionalLight.Shadows = on ? LightShadows.Soft : LightShadows.None;
        });
    }

    private void AddSlider(string header, string format, float initial, Action<float> execute)
    {
        if (holder is null || sliderTemplate is null) return;
        sliderTemplate(holder).Init(header, format, initial, execute);
    }

    private void AddButton(Transform? parent, string label, Func<bool> predicate, Action<bool> execute)
    {
        if (parent is null || buttonTemplate is null) return;
        var button = buttonTemplate(parent);
        button.Init(label, predicate, execute);
        _buttons.Add(button);
    }
}

/// <summary>
/// An on/off button of the performance tester: green while its feature is on, red while off, as its
/// predicate tells after each click (a switch the quality level overrides stays red). Its object is named
/// after its label, "Shadows button" and so on.
/// </summary>
public sealed class PerfomanceTesterButton : Component
{
    public static readonly Color OnColor = new(0f, 1f, 0f, 1f);
    public static readonly Color OffColor = new(1f, 0f, 0f, 1f);

    public Text? text;
    public Button? button;
    public Image? image;

    private Func<bool> _predicate = () => false;
    private Action<bool> _execute = _ => { };

    public void Init(string buttonText, Func<bool> predicate, Action<bool> execute)
    {
        if (text is not null) text.Content = buttonText;
        GameObject.Name = buttonText + " button";
        _predicate = predicate;
        _execute = execute;
        button?.OnClick.AddListener(Click);
        Refresh();
    }

    public void Click()
    {
        _execute(!_predicate());
        Refresh();
    }

    /// <summary>Paints the button from its feature's state now.</summary>
    public void Refresh() => Paint(_predicate());

    private void Paint(bool on)
    {
        if (image is not null) image.Color = on ? OnColor : OffColor;
    }
}

/// <summary>A slider of the performance tester; its header shows the value in the slider's format.</summary>
public sealed class PerfomanceTesterSlider : Component
{
    public Text? _header;
    public Slider? _slider;

    private string _baseHeaderText = "";
    private string _outputFormat = "{0}";
    private Action<float> _execute = _ => { };

    public void Init(string headerText, string outputFormat, float initialValue, Action<float> execute)
    {
        _baseHeaderText = headerText;
        _outputFormat = outputFormat;
        _execute = execute;
        _slider?.OnValueChanged.AddListener(OnValueChanged);
        WriteHeader(initialValue);
    }

    private void OnValueChanged(float value)
    {
        _execute(value);
        WriteHeader(value);
    }

    private void WriteHeader(float value)
    {
        if (_header is not null) _header.Content = _baseHeaderText + string.Format(CultureInfo.InvariantCulture, _outputFormat, value);
    }
}

/// <summary>Hands its light to the performance tester when it starts.</summary>
public sealed class PerfomanceDirectionalLight : Component
{
    [Inject(Optional = true)] private PerfomanceTester? _perfomanceTester = null;

    protected override void Start() => _perfomanceTester?.SetupDirectionalLight(GetComponent<DirectionalLight>());
}

/// <summary>Hands its render volume to the performance tester when it starts.</summary>
public sealed class PerfomancePPVolume : Component
{
    [Inject(Optional = true)] private PerfomanceTester? _perfomanceTester = null;

    protected override void Start() => _perfomanceTester?.SetupVolume(GetComponent<RenderVolume>());
}
