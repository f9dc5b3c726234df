using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.UI.Kit;

namespace Ravnix.DeveloperUtilities;

/// <summary>
/// Lays the developer tools out on their own canvas above every window: the hidden element in the
/// top-left corner, the access panel, a column of tool buttons on the left (shown after a login) and each
/// tool's window; the in-game debug console; and the frame-rate counter's template. A tool's window is a
/// window like the game's own: a scrim that dims and blocks the screen under it and a panel with a close
/// button. The tool buttons sit below the tools' windows, so an open window covers them too.
/// </summary>
public static class DeveloperToolsBuilder
{
    public const int SortOrder = 900;

    /// <summary>The canvas order of the tool buttons: above the game's windows, under the tools' own windows.</summary>
    public const int ToolButtonsSortOrder = SortOrder - 1;

    /// <summary>Side of the hidden element in reference units.</summary>
    public const float HiddenElementSize = 120f;

    /// <summary>Size of a tool button and the step from one to the next, in reference units.</summary>
    public static readonly Vector2 ToolButtonSize = new(140, 80);

    public const float ToolButtonStep = 92f;

    // Where the main screen's buttons leave room, in reference units from the top-left corner: its left
    // column (gift, milestones, map) runs from 330 down to 892, 40 to 210 across. The tool buttons go under
    // that column when the screen is tall enough, else beside it.
    private const float MainScreenColumnTop = 330f;
    private const float MainScreenColumnBottom = 892f;
    private const float MainScreenColumnLeft = 40f;
    private const float MainScreenColumnRight = 210f;
    private const float Gap = 24f;

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Color ToolAccent = Color.FromHex("#5B6B8C");

    public sealed record BuiltTools(
        DeveloperPanel Panel,
        AccessPanel Access,
        DeveloperPanelEnabler Enabler,
        QAConsole Console,
        DebugPanelOpener DebugOpener,
        PerfomanceTester Tester,
        DebugConsole DebugConsole);

    public static BuiltTools Build(GameObject parent, string accessCode)
    {
        var root = new GameObject("DeveloperTools", parent.Transform);
        var canvas = UiKit.Canvas(root, SortOrder);
        var screen = canvas.Rect;

        // Made in drawing order: the tools' windows, the access panel over them, and last the hidden element,
        // which takes its presses first, so it opens the access panel while a tool's window is up.
        var console = BuildQAConsole(root, parent, screen);
        var debugOpener = AddTool<DebugPanelOpener>(parent, "Debug", 1, content: null);
        var tester = BuildPerformanceTester(root, parent, screen);
        var debugConsole = BuildDebugConsole(root, screen);
        var access = BuildAccessPanel(root, screen, accessCode);

        var hidden = UiKit.Box("Hidden element", screen, Color.White.WithAlpha(0f), catchesHits: true);
        hidden.Rect.PlaceAt(TopLeft, Vector2.Zero, new Vector2(HiddenElementSize, HiddenElementSize));
        var enabler = hidden.GameObject.AddComponent<DeveloperPanelEnabler>();

        var panel = root.AddComponent<DeveloperPanel>();
        panel.accessPanel = access;
        panel.developerTools = [console, debugOpener, tester];
        return new BuiltTools(panel, access, enabler, console, debugOpener, tester, debugConsole);
    }

    /// <summary>Registers the frame-rate counter's template at its resource path.</summary>
    public static void RegisterFpsCounterTemplate(IContentLoader content) =>
        content.RegisterTemplate(FpsCounterActivator.TemplatePath, new Template(FpsCounterActivator.TemplatePath, BuildFpsCounter));

    private static AccessPanel BuildAccessPanel(GameObject root, RectTransform screen, string accessCode)
    {
        var holder = UiKit.Fill("Access panel", screen);
        UiKit.Box("Scrim", holder, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();
        var panel = UiKit.Panel(holder, "Developer access", new Vector2(760, 560), ToolAccent);
        var field = InputField(panel.Body, "Code", InputContentType.IntegerNumber);
        field.Rect.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(520, 120));
        field.CharacterLimit = 8;
        var login = UiKit.Button(panel.Body, "Login");
        login.Rect.PlaceAt(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, UiTheme.ButtonHeight));

        var access = root.AddComponent<AccessPanel>();
        access.PASSWORD = accessCode;
        access.content = holder.GameObject;
        access.loginButton = login.Button;
        access.closeButton = panel.CloseButton;
        access.passwordInputField = field;
        UiKit.AnswerKeys(holder.GameObject, login.Button, panel.CloseButton);
        holder.GameObject.SetActive(false);
        return access;
    }

    /// <summary>A tool's window: a scrim that catches every press and a closable panel over it, hidden until opened.</summary>
    private static (RectTransform Holder, KitPanel Panel) ToolWindow(RectTransform screen, string name, string title, Vector2 size)
    {
        var holder = UiKit.Fill(name, screen);
        UiKit.Box("Scrim", holder, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();
        var panel = UiKit.Panel(holder, title, size, ToolAccent);
        return (holder, panel);
    }

    private static QAConsole BuildQAConsole(GameObject root, GameObject toolsParent, RectTransform screen)
    {
        var (holder, panel) = ToolWindow(screen, "QA console", "QA console", new Vector2(900, 1500));
        var body = panel.Body;
        float y = -30;
        Text Line(string name)
        {
            var text = UiKit.Label(name, body, "", UiTheme.SmallText, UiTheme.Ink, alignment: Alignment.MiddleLeft);
            text.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-80, 44));
            y -= 50;
            return text;
        }
        var levelName = Line("Scene name");
        var levelNumber = Line("Scene number");
        var buildVersion = Line("Build version");
        y -= 10;

        KitButton Wide(string caption, ButtonStyle style = ButtonStyle.Go)
        {
            var b = UiKit.Button(body, caption, style, UiTheme.BodyText);
            b.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(780, 100));
            y -= 120;
            return b;
        }
        var addStar = Wide("Add star");

        var dropdown = UiKit.Box("Resource", body, UiTheme.PanelWhite, UiTheme.RowRadius, catchesHits: true);
        dropdown.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-200, y), new Vector2(380, 100));
        var dropdownControl = dropdown.GameObject.AddComponent<Dropdown>();
        dropdownControl.CaptionText = UiKit.Label("Caption", dropdown.Rect, "", UiTheme.BodyText, UiTheme.Ink, bold: true);
        dropdownControl.CaptionText.Rect.StretchToParent();
        dropdownControl.RowHeight = 90;
        dropdownControl.FontSize = UiTheme.BodyText;
        dropdownControl.SetOptions(Enum.GetNames<Resource>());

        var amount = InputField(body, "Amount", InputContentType.DecimalNumber);
        amount.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, y), new Vector2(380, 100));
        y -= 110;
        var preview = Line("Amount preview");
        preview.Alignment = Alignment.MiddleCenter;

        var add = UiKit.Button(body, "Add", ButtonStyle.Go, UiTheme.BodyText);
        add.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-200, y), new Vector2(380, 100));
        var clear = UiKit.Button(body, "Clear", ButtonStyle.Plain, UiTheme.BodyText);
        clear.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, y), new Vector2(380, 100));
        y -= 130;

        var timeScaleText = UiKit.Label("Time scale", body, "1.00", UiTheme.BodyText, UiTheme.Ink, bold: true);
        timeScaleText.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-330, y), new Vector2(140, 80));
        var slider = Slider(body, 0f, 5f);
        slider.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(70, y - 20), new Vector2(620, 40));
        y -= 110;

        var serve = Wide("Serve visitor");
        var payBanks = Wide(QAConsole.PayBanksText);
        var callInvestor = Wide(QAConsole.CallInvestorText);
        var toggleUi = Wide(QAConsole.HideUIText, ButtonStyle.Plain);
        var adBanner = UiKit.Button(body, QAConsole.AdNetworkBannerText, ButtonStyle.Plain, UiTheme.SmallText, QAConsole.AdNetworkBannerText);
        adBanner.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-200, y), new Vector2(380, 100));
        var adRewarded = UiKit.Button(body, QAConsole.AdNetworkRewardedText, ButtonStyle.Ad, UiTheme.SmallText, QAConsole.AdNetworkRewardedText);
        adRewarded.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, y), new Vector2(380, 100));
        y -= 120;

        var adsRow = UiKit.Box("Ads toggle", body, UiTheme.Inset, UiTheme.RowRadius, catchesHits: true);
        adsRow.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(780, 90));
        var mark = UiKit.Box("Mark", adsRow.Rect, UiTheme.Go, UiTheme.RowRadius);
        mark.Rect.PlaceAt(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 60));
        mark.Rect.Pivot = new Vector2(0, 0.5f);
        UiKit.Label("Label", adsRow.Rect, "Ads", UiTheme.BodyText, UiTheme.Ink).Rect.StretchToParent();
        var adsToggle = adsRow.GameObject.AddComponent<Toggle>();
        adsToggle.Graphic = mark;

        // The resource list opens under its control and over the rows below it: made last, it is drawn after
        // them and takes the presses on them first.
        dropdown.Transform.SetAsLastSibling();

        var console = AddTool<QAConsole>(toolsParent, "QA", 0, holder.GameObject, panel.CloseButton);
        console.levelNameText = levelName;
        console.levelNumberText = levelNumber;
        console.buildVersionText = buildVersion;
        console.addStarButton = addStar.Button;
        console.dropdownResource = dropdownControl;
        console.addResourceButton = add.Button;
        console.removeResourceButton = clear.Button;
        console.coinAmountCount = preview;
        console.cointAmountInput = amount;
        console.timeScaleSlider = slider;
        console.timeScaleText = timeScaleText;
        console.serveVisitorButton = serve.Button;
        console.payBanksButton = payBanks.Button;
        console.callInvestorButton = callInvestor.Button;
        console.toggleAds = adsToggle;
        console.toggleMenuUIButton = toggleUi.Button;
        console.adNetworkBannerButton = adBanner.Button;
        console.adNetworkRewardedButton = adRewarded.Button;
        console.toggleMenuUIText = toggleUi.Label;
        return console;
    }

    private static PerfomanceTester BuildPerformanceTester(GameObject root, GameObject toolsParent, RectTransform screen)
    {
        var (holderObject, panel) = ToolWindow(screen, "Performance tester", "Performance", new Vector2(900, 1300));
        var holder = UiKit.Element("Holder", panel.Body).Inset(40, 40, 30, 520);
        var group = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 16;
        group.ChildForceExpandWidth = true;
        group.ControlChildHeight = false;
        var effects = UiKit.Element("Effects", panel.Body).Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-80, 480));
        var effectsGroup = effects.GameObject.AddComponent<VerticalLayoutGroup>();
        effectsGroup.Spacing = 16;
        effectsGroup.ChildForceExpandWidth = true;
        effectsGroup.ControlChildHeight = false;

        var tester = AddTool<PerfomanceTester>(toolsParent, "Perf", 2, holderObject.GameObject, panel.CloseButton);
        tester.holder = holder.Transform;
        tester.buttonTemplate = parent => TesterButton(parent);
        tester.sliderTemplate = parent => TesterSlider(parent);
        // Effect buttons go under the tool's content: the lower list of the panel.
        tester.content = holderObject.GameObject;
        tester.effectsHolder = effects.Transform;
        return tester;
    }

    private static DebugConsole BuildDebugConsole(GameObject root, RectTransform screen)
    {
        var (holder, panel) = ToolWindow(screen, "Debug console", "Log", new Vector2(1000, 1500));
        // The newest lines stand at the bottom; older ones that do not fit are cut at the top of the panel.
        var lines = UiKit.Element("Lines area", panel.Body).Inset(30, 30, 30, 30);
        lines.GameObject.AddComponent<Mask>();
        var text = UiKit.Label("Lines", lines, "", UiTheme.MinText, UiTheme.Ink, alignment: Alignment.LowerLeft);
        text.Rect.StretchToParent();
        text.Wrap = true;
        var console = root.AddComponent<DebugConsole>();
        console.content = holder.GameObject;
        console.logText = text;
        console.closeButton = panel.CloseButton;
        holder.GameObject.SetActive(false);
        return console;
    }

    /// <summary>
    /// A tool with its own canvas holding its toggle button, the <paramref name="index"/>th of the column
    /// (see <see cref="ToolButtonPosition"/>). The canvas is a screen canvas of its own (not inside the tools'
    /// canvas), so disabling it hides the button.
    /// </summary>
    private static T AddTool<T>(GameObject root, string caption, int index, GameObject? content, Button? closeButton = null) where T : BaseDeveloperTool, new()
    {
        var toolObject = new GameObject(typeof(T).Name, root.Transform);
        var canvas = UiKit.Canvas(toolObject, ToolButtonsSortOrder);
        var toggle = UiKit.Button(canvas.Rect, caption, ButtonStyle.Plain, UiTheme.SmallText);
        toggle.Rect.PlaceAt(TopLeft, ToolButtonPosition(index, canvas.Size), ToolButtonSize);
        var place = toolObject.AddComponent<ToolButtonPlace>();
        place.index = index;
        place.canvas = canvas;
        place.button = toggle.Rect;
        var tool = toolObject.AddComponent<T>();
        tool.canvas = canvas;
        tool.toggleConsole = toggle.Button;
        tool.closeButton = closeButton;
        tool.content = content;
        content?.SetActive(false);
        canvas.Enabled = false;
        return tool;
    }

    /// <summary>
    /// The top-left corner, from the canvas's top-left corner in reference units (y up), of the
    /// <paramref name="index"/>th tool button on a canvas of <paramref name="canvasSize"/>: the column stands
    /// under the main screen's left buttons when it fits there, else beside them.
    /// </summary>
    public static Vector2 ToolButtonPosition(int index, Vector2 canvasSize)
    {
        float column = 2 * ToolButtonStep + ToolButtonSize.Y;
        bool fitsUnder = canvasSize.Y >= MainScreenColumnBottom + Gap + column + Gap;
        return fitsUnder
            ? new Vector2(MainScreenColumnLeft, -(MainScreenColumnBottom + Gap + index * ToolButtonStep))
            : new Vector2(MainScreenColumnRight + Gap, -(MainScreenColumnTop + index * ToolButtonStep));
    }

    private static InputField InputField(RectTransform parent, string placeholder, InputContentType type)
    {
        var box = UiKit.Box(placeholder + " field", parent, UiTheme.PanelWhite, UiTheme.RowRadius, catchesHits: true);
        var hint = UiKit.Label("Placeholder", box.Rect, placeholder, UiTheme.BodyText, UiTheme.SoftInk);
        hint.Rect.StretchToParent();
        var label = UiKit.Label("Text", box.Rect, "", UiTheme.AmountText, UiTheme.Ink, bold: true);
        label.Rect.StretchToParent();
        var field = box.GameObject.AddComponent<InputField>();
        field.ContentType = type;
        field.TextComponent = label;
        field.Placeholder = hint;
        return field;
    }

    private static Slider Slider(RectTransform parent, float min, float max)
    {
        var track = UiKit.Box("Slider", parent, UiTheme.BarTrack, 20, catchesHits: true);
        var fillArea = UiKit.Fill("Fill area", track.Rect);
        var fill = UiKit.Box("Fill", fillArea, UiTheme.Go, 20);
        fill.Rect.StretchToParent();
        var handleArea = UiKit.Fill("Handle area", track.Rect);
        var handle = UiKit.Box("Handle", handleArea, UiTheme.Gold, 30);
        handle.Rect.SizeDelta = new Vector2(60, 60);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        return slider;
    }

    private static PerfomanceTesterButton TesterButton(Transform parent)
    {
        var b = UiKit.Button(RectTransform.Of(parent.GameObject), "", ButtonStyle.Plain, UiTheme.BodyText);
        b.Rect.SizeDelta = new Vector2(0, 90);
        var tester = b.Button.GameObject.AddComponent<PerfomanceTesterButton>();
        tester.text = b.Label;
        tester.button = b.Button;
        tester.image = b.Face;
        return tester;
    }

    private static PerfomanceTesterSlider TesterSlider(Transform parent)
    {
        var row = UiKit.Element("Slider row", RectTransform.Of(parent.GameObject));
        row.SizeDelta = new Vector2(0, 130);
        var header = UiKit.Label("Header", row, "", UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.UpperLeft);
        header.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 50));
        var slider = Slider(row, 0.1f, 1f);
        slider.Value = 1f;
        slider.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 40));
        var tester = row.GameObject.AddComponent<PerfomanceTesterSlider>();
        tester._header = header;
        tester._slider = slider;
        return tester;
    }

    /// <summary>The frame-rate counter's size: it fits in the 36 units the main screen leaves above its top bar.</summary>
    public static readonly Vector2 FpsPillSize = new(300, 34);

    private static GameObject BuildFpsCounter(Transform? parent)
    {
        var root = new GameObject("FpsCounterActivator", parent);
        var counterObject = new GameObject("FpsCounter", root.Transform);
        var canvas = UiKit.Canvas(counterObject, SortOrder + 2);
        // In the strip over the main screen's top bar, which no button of the game uses.
        var pill = UiKit.Box("Pill", canvas.Rect, new Color(0.1f, 0.1f, 0.12f, 0.7f), 16);
        pill.Rect.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -1), FpsPillSize);
        Text Number(string name, float x)
        {
            var t = UiKit.Label(name, pill.Rect, "00", UiTheme.MinText, Color.White, bold: true);
            t.Rect.Place(new Vector2(x, 0), new Vector2(x + 1f / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            return t;
        }
        counterObject.AddComponent<FpsCounter>();
        var display = counterObject.AddComponent<FpsDisplay>();
        display._averageLabel = Number("Average", 0f);
        display._highestLabel = Number("Highest", 1f / 3f);
        display._lowestLabel = Number("Lowest", 2f / 3f);
        display._fpsColors =
        [
            new FPSColor { Color = Color.FromHex("#6BE07B"), MinFPS = 50 },
            new FPSColor { Color = Color.FromHex("#FFD54A"), MinFPS = 30 },
            new FPSColor { Color = Color.FromHex("#FF6B5A"), MinFPS = 0 },
        ];
        counterObject.SetActive(false);

        var activator = root.AddComponent<FpsCounterActivator>();
        activator.fpsCounter = counterObject;
        return root;
    }
}

/// <summary>Keeps a tool button where <see cref="DeveloperToolsBuilder.ToolButtonPosition"/> puts it for its canvas's size, as the window changes.</summary>
public sealed class ToolButtonPlace : Component
{
    public int index;
    public Canvas? canvas;
    public RectTransform? button;

    private Vector2 _placedFor;

    protected override void LateUpdate()
    {
        if (canvas is null || button is null || !canvas.Enabled || canvas.Size == _placedFor) return;
        _placedFor = canvas.Size;
        button.AnchoredPosition = DeveloperToolsBuilder.ToolButtonPosition(index, _placedFor);
    }
}
