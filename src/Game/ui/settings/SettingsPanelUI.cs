/*
 * Builds the settings window in code and ties its switches, volume sliders and graphics stepper to
 * the settings store. Build fills the control fields, Init attaches handlers to them, and Show
 * copies the stored values into them, so they need to run in that order. A change goes from a
 * control through its handler, or straight from a volume slider, into SettingsManager, which saves
 * and applies it; the window keeps no settings of its own. The level bar is a list of
 * GraphicsPresetView looked up by the level's number. SwitchKnob sits on each switch and follows
 * its toggle from frame to frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Features.SettingsUI;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>One graphics level as the window's level bar shows it: its segment of the bar and its name in its colour.</summary>
[Serializable]
public sealed class GraphicsPresetView
{
    public GraphicsLevelType GraphicsLevel;
    public string QualityName = "";
    public Color Color = UiTheme.Ink;
    /// <summary>
    /// Only the coloured fill is switched on and off; the track behind it is a separate image and
    /// stays visible, so an unfilled segment still shows its place in the bar. Null is allowed and
    /// makes Enable and Disable do nothing.
    /// </summary>
    public Image? fillImage;

    public void Enable()
    {
        if (fillImage is not null) fillImage.Enabled = true;
    }

    public void Disable()
    {
        if (fillImage is not null) fillImage.Enabled = false;
    }
}

/// <summary>
/// The settings window, opened by the main screen's settings button. It shows what the settings store holds
/// each time it opens and writes every change through the store at once, so a change is heard and seen while
/// the window is still open and is kept when it closes. The graphics stepper shows only while automatic graphics
/// is off; a step turns automatic graphics off.
/// </summary>
public sealed class SettingsPanelUI : BaseUIBehaviour
{
    /// <summary>
    /// Build assigns the controls from here down. They are nullable, and their uses in Init and
    /// Show skip a missing one, so a window without some control still opens.
    /// </summary>
    public Toggle? soundButton;
    public Toggle? musicButton;
    public Toggle? vibrationButton;
    public Toggle? autoGraphicsButton;
    public Slider? soundVolumeSlider;
    public Slider? musicVolumeSlider;
    /// <summary>
    /// Holds the Done button and, if the panel has one, its own close button. Init gives every
    /// entry the same handler, so a button added after Init has run does not close the window.
    /// </summary>
    public List<Button> closeSettingsButtons = new();
    public Button? privacyPolicyButton;
    public bool showPrivacyPolicyButton;
    public GameObject? graphicsLevelHolder;
    /// <summary>
    /// Order matters: SetGraphicsLevel uses the level's number as the index into this list, so
    /// entry 0 has to be the lowest level and the entries must follow the enum's values without
    /// gaps.
    /// </summary>
    public List<GraphicsPresetView> presetViews = new();
    public Text? qualityNameText;
    public Button? nextGrahicsLevelButton;
    public Button? previousGrahicsLevelButton;
    public Text? configVersionText;

    /// <summary>Says what automatic graphics does, in the stepper's place while the stepper is hidden.</summary>
    public GameObject? autoGraphicsNote;

    [Inject] private SettingsManager _settingsManager = null!;
    [Inject] private IHapticService _hapticService = null!;

    protected override void Awake() => Build();

    /// <summary>
    /// Applies the flag to the button. It is also called from Init, because the button exists only
    /// after Build; with the flag at its default of false the button is hidden there.
    /// </summary>
    public override void OnValidate() => privacyPolicyButton?.GameObject.SetActive(showPrivacyPolicyButton);

    /// <summary>
    /// Expects the controls to be built and the store injected, since the slider listeners are
    /// bound directly to the store's methods. Call it once per window: it adds listeners without
    /// checking for earlier ones.
    /// </summary>
    public override void Init()
    {
        base.Init();
        musicButton?.OnValueChanged.AddListener(OnMusicButtonClicked);
        musicVolumeSlider?.OnValueChanged.AddListener(_settingsManager.SetMusicVolume);
        soundButton?.OnValueChanged.AddListener(OnSoundButtonClicked);
        soundVolumeSlider?.OnValueChanged.AddListener(_settingsManager.SetSoundVolume);
        vibrationButton?.OnValueChanged.AddListener(OnVibrationButtonClicked);
        autoGraphicsButton?.OnValueChanged.AddListener(OnAutoGraphicsClicked);
        nextGrahicsLevelButton?.OnClick.AddListener(OnClickNextGraphicsLevel);
        previousGrahicsLevelButton?.OnClick.AddListener(OnClickPreviousGraphicsLevel);
        foreach (var close in closeSettingsButtons) close.OnClick.AddListener(OnCloseSettingsButtonClicked);
        privacyPolicyButton?.OnClick.AddListener(OnPrivacyPolicyButtonClicked);
        OnValidate();
        try
        {
            if (configVersionText is not null) configVersionText.Content = "Version " + Runtime.Platform.Version;
        }
        catch (InvalidOperationException)
        {
            // The version is a courtesy line: a platform that cannot tell it leaves the line empty.
        }
    }

    public override void Show()
    {
        base.Show();
        // Setting a control that shows another value passes the stored value back through its handler,
        // which writes what the store already holds: nothing changes.
        if (soundButton is not null) soundButton.IsOn = _settingsManager.SoundEnabled;
        if (musicButton is not null) musicButton.IsOn = _settingsManager.MusicEnabled;
        if (vibrationButton is not null) vibrationButton.IsOn = _settingsManager.VibrationEnabled;
        if (autoGraphicsButton is not null) autoGraphicsButton.IsOn = _settingsManager.AutoGraphic;
        if (soundVolumeSlider is not null) soundVolumeSlider.Value = _settingsManager.SoundVolume;
        if (musicVolumeSlider is not null) musicVolumeSlider.Value = _settingsManager.MusicVolume;
        // Set here as well as in OnAutoGraphicsClicked, because that handler does not run when the
        // switch already showed the stored value. Without the switch, the stored value decides.
        ShowStepper(!(autoGraphicsButton?.IsOn ?? _settingsManager.AutoGraphic));
        // Only repaints the bar from the stored level; nothing is written back and no preset is
        // applied.
        SetGraphics(_settingsManager.GraphicLevel);
    }

    public void OnSoundButtonClicked(bool toggle)
    {
        _hapticService.Light();
        _settingsManager.SetSound(toggle);
    }

    public void OnMusicButtonClicked(bool toggle)
    {
        _hapticService.Light();
        _settingsManager.SetMusic(toggle);
    }

    public void OnVibrationButtonClicked(bool toggle)
    {
        // The pulse is asked for before the new state is stored, so it falls under the old state
        // of the vibration switch.
        _hapticService.Light();
        _settingsManager.SetVibration(toggle);
    }

    public void OnAutoGraphicsClicked(bool toggle)
    {
        _hapticService.Light();
        _settingsManager.SetAutoGraphics(toggle);
        ShowStepper(!toggle);
    }

    public void OnClickNextGraphicsLevel()
    {
        _hapticService.Light();
        // The store clamps the step and returns the level now in force, so the bar is painted from
        // the result and not from a guess. At the highest level a further step returns the same
        // level, yet still turns automatic graphics off.
        SetGraphics(_settingsManager.SetNextGraphicLevel());
        SyncAutoGraphicsSwitch();
    }

    public void OnClickPreviousGraphicsLevel()
    {
        _hapticService.Light();
        SetGraphics(_settingsManager.SetPreviusGraphicLevel());
        SyncAutoGraphicsSwitch();
    }

    public void OnCloseSettingsButtonClicked()
    {
        _hapticService.Light();
        Hide();
    }

    public void OnPrivacyPolicyButtonClicked() => _hapticService.Light();

    /// <summary>
    /// Repaints with a pulse, which Show therefore asks for too; SetGraphicsLevel is the same
    /// repaint without one. Neither changes the stored level.
    /// </summary>
    public void SetGraphics(GraphicsLevelType level)
    {
        _hapticService.Light();
        SetGraphicsLevel(level);
    }

    /// <summary>Fills the level bar up to <paramref name="level"/> and names the level in its colour.</summary>
    public void SetGraphicsLevel(GraphicsLevelType level)
    {
        int index = (int)level;
        for (int i = 0; i < presetViews.Count; i++)
        {
            // Segments up to and including the level are filled. For index 1 of three, segments 0
            // and 1 are filled, 2 is emptied, and the text becomes "Medium".
            if (i > index) presetViews[i].Disable();
            else presetViews[i].Enable();
        }
        if (qualityNameText is null) return;
        // A level with no entry in the list gives no view: the name is emptied and the text keeps
        // its previous colour.
        var view = index >= 0 && index < presetViews.Count ? presetViews[index] : null;
        qualityNameText.Content = view?.QualityName ?? "";
        if (view is not null) qualityNameText.Color = view.Color;
    }

    /// <summary>
    /// The stepper and the note occupy the same area of the panel, so exactly one of them is to be
    /// active at a time.
    /// </summary>
    private void ShowStepper(bool shown)
    {
        graphicsLevelHolder?.SetActive(shown);
        autoGraphicsNote?.SetActive(!shown);
    }

    // A step turns automatic graphics off in the store; the switch shows it without passing through its handler again.
    private void SyncAutoGraphicsSwitch() => autoGraphicsButton?.SetIsOnWithoutNotify(_settingsManager.AutoGraphic);

    /// <summary>Makes the window's canvas, panel, switches, sliders and level stepper, once.</summary>
    public void Build()
    {
        // A second run would append the close buttons and level segments to their lists again, so
        // existing content ends the method.
        if (content is not null) return;
        var root = UiKit.WindowContent(GameObject, sortOrder: 20);
        content = root.GameObject;

        var panel = UiKit.Panel(root, "Settings", new Vector2(900, 1400));
        var body = panel.Body;
        // Running top edge of the next row, measured down from the top of the body, hence
        // negative. An audio row takes 220 and a plain switch row 130, so it goes -40, -260, -480,
        // -610, and the stepper starts at -740.
        float y = -40;
        (soundButton, soundVolumeSlider) = AudioRow(body, "Sound", ref y);
        (musicButton, musicVolumeSlider) = AudioRow(body, "Music", ref y);
        vibrationButton = SwitchRow(body, "Vibration", ref y);
        autoGraphicsButton = SwitchRow(body, "Auto graphics", ref y);
        BuildStepper(body, y);

        var done = UiKit.Button(body, "Done", ButtonStyle.Go, name: "Settings done button");
        done.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(420, UiTheme.ButtonHeight));
        if (panel.CloseButton is not null) closeSettingsButtons.Add(panel.CloseButton);
        closeSettingsButtons.Add(done.Button);

        var privacy = UiKit.Button(body, "Privacy policy", ButtonStyle.Plain, UiTheme.SmallText, name: "Privacy policy button");
        privacy.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 215), new Vector2(420, 80));
        privacyPolicyButton = privacy.Button;

        configVersionText = UiKit.Label("Version", body, "", UiTheme.MinText, UiTheme.SoftInk);
        configVersionText.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(0, 50));
        UiKit.AnswerKeys(content, done.Button, panel.CloseButton);
    }

    private static (Toggle Switch, Slider Volume) AudioRow(RectTransform body, string title, ref float y)
    {
        var toggle = SwitchRow(body, title, ref y);
        var volume = UiKit.Slider(body, title + " volume slider", UiTheme.Go);
        // SwitchRow has already moved y below its row. For the first row y is now -170, so the
        // slider's top is at -164, 14 below the row's bottom edge at -150.
        volume.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y + 6), new Vector2(740, 44));
        y -= 90;
        return (toggle, volume);
    }

    private static Toggle SwitchRow(RectTransform body, string title, ref float y)
    {
        var row = UiKit.Box(title + " row", body, UiTheme.PanelWhite, UiTheme.RowRadius);
        row.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(780, 110));
        UiKit.Label("Title", row.Rect, title, UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.MiddleLeft).Rect.Inset(36, 220, 0, 0);
        var toggle = Switch(row.Rect, title + " switch");
        toggle.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(150, 76));
        // The row is 110 high, so moving by 130 leaves a gap of 20 before whatever comes next.
        y -= 130;
        return toggle;
    }

    /// <summary>An on/off switch: a grey track, green while on, with a white knob at the end of its state.</summary>
    private static Toggle Switch(RectTransform parent, string name)
    {
        var track = UiKit.Box(name, parent, UiTheme.Locked, 38, catchesHits: true);
        var on = UiKit.Box("On", track.Rect, UiTheme.Go, 38);
        on.Rect.StretchToParent();
        var knob = UiKit.Box("Knob", track.Rect, Color.White, 30);
        knob.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        track.GameObject.AddComponent<SwitchKnob>().knob = knob.Rect;
        return toggle;
    }

    private void BuildStepper(RectTransform body, float y)
    {
        var holder = UiKit.Box("Graphics level", body, UiTheme.Inset, UiTheme.RowRadius);
        holder.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(780, 220));
        graphicsLevelHolder = holder.GameObject;
        var note = UiKit.Label("Auto graphics note", body, "The game picks the graphics level that keeps it smooth. Switch it off to choose one.", UiTheme.SmallText, UiTheme.SoftInk);
        note.Wrap = true;
        note.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y - 20), new Vector2(700, 160));
        autoGraphicsNote = note.GameObject;
        qualityNameText = UiKit.Label("Quality name", holder.Rect, "", UiTheme.BodyText, UiTheme.Ink, bold: true);
        qualityNameText.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(0, 60));

        var previous = UiKit.Button(holder.Rect, "<", ButtonStyle.Plain, UiTheme.TitleText, name: "Previous graphics level button");
        previous.Rect.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(120, 110));
        previousGrahicsLevelButton = previous.Button;
        var next = UiKit.Button(holder.Rect, ">", ButtonStyle.Plain, UiTheme.TitleText, name: "Next graphics level button");
        next.Rect.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(120, 110));
        nextGrahicsLevelButton = next.Button;

        (string Name, Color Color)[] levels = [("Low", UiTheme.Close), ("Medium", UiTheme.GoldDark), ("High", UiTheme.GoLip)];
        const float segment = 140f, gap = 12f;
        // Left edge that centres the bar in the holder: three segments of 140 and two gaps of 12
        // make 444, so it starts at -222. The segments then begin at -222, -70 and 82, and the
        // last ends at 222, clear of the buttons on both sides.
        float left = -(levels.Length * segment + (levels.Length - 1) * gap) / 2f;
        for (int i = 0; i < levels.Length; i++)
        {
            var slot = UiKit.Box(levels[i].Name + " segment", holder.Rect, UiTheme.BarTrack, 16);
            slot.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(left + i * (segment + gap), 52), new Vector2(segment, 56));
            var fill = UiKit.Box("Fill", slot.Rect, levels[i].Color, 16);
            fill.Rect.StretchToParent();
            presetViews.Add(new GraphicsPresetView { GraphicsLevel = (GraphicsLevelType)i, QualityName = levels[i].Name, Color = levels[i].Color, fillImage = fill });
        }
    }
}

/// <summary>Keeps a switch's knob at the end of its state: right while on, left while off.</summary>
public sealed class SwitchKnob : Component
{
    public RectTransform? knob;
    private Toggle? _toggle;
    /// <summary>
    /// State the knob was last placed for. Null until the first placement, which equals neither
    /// true nor false, so the first update with a toggle and a knob positions it.
    /// </summary>
    private bool? _shown;

    protected override void Update()
    {
        _toggle ??= GetComponent<Toggle>();
        // Compares state instead of listening for changes, so the knob also follows a switch set
        // without notification, as SyncAutoGraphicsSwitch does.
        if (_toggle is null || knob is null || _shown == _toggle.IsOn) return;
        _shown = _toggle.IsOn;
        float x = _toggle.IsOn ? 1f : 0f;
        knob.AnchorMin = new Vector2(x, 0.5f);
        knob.AnchorMax = new Vector2(x, 0.5f);
        // The offset is from the anchored end to the knob's centre. With a knob 60 wide, 38 leaves
        // a margin of 8 at either end; on the 150 wide track the centre moves between 38 and 112.
        knob.AnchoredPosition = new Vector2(_toggle.IsOn ? -38 : 38, 0);
    }
}
