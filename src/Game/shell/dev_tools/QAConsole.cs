using System.Globalization;
using Engine.Async;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using LevelSystems;
using NumberConverterSystem;
using Ravnix.QuorvelinExternals.CrossPromoAds;
using Ravnix.SaveLoadSystem.Data;

namespace Ravnix.DeveloperUtilities;

/// <summary>
/// The QA console: add or clear a currency, add a player star, raise the served-order event by hand,
/// pay one visitor's payment into every built bank, send the investor out at once, show the publisher's own ad network's banner and rewarded ad, change the time scale, hide and show the marked
/// screen UI, and read the scene and build identity.
/// </summary>
public sealed class QAConsole : BaseDeveloperTool
{
    public const string ShowUIText = "Show UI";
    public const string HideUIText = "Hide UI";
    public const string PayBanksText = "Pay every bank";
    public const string CallInvestorText = "Call the investor";
    public const string AdNetworkBannerText = "Ad network banner";
    public const string AdNetworkRewardedText = "Ad network rewarded";

    /// <summary>What a watched ad of the publisher's own network pays from the console.</summary>
    public const double AdNetworkReward = 1000;

    public Text? levelNameText;
    public Text? levelNumberText;
    public Text? buildVersionText;
    public Button? addStarButton;
    public Dropdown? dropdownResource;
    public Button? addResourceButton;
    public Button? removeResourceButton;
    public Text? coinAmountCount;
    public InputField? cointAmountInput;
    public Slider? timeScaleSlider;
    public Text? timeScaleText;
    public Button? serveVisitorButton;
    public Button? payBanksButton;
    public Button? callInvestorButton;
    public Toggle? toggleAds;
    public Button? toggleMenuUIButton;
    public Button? adNetworkBannerButton;
    public Button? adNetworkRewardedButton;
    public Text? toggleMenuUIText;

    [Inject] private ResourcesDataController _resourcesController = null!;
    [Inject] private LevelSystem _levelSystem = null!;

    public bool showUI = true;

    private SceneCheatsHelper? _sceneCheatsHelper;

    /// <summary>Every registered hideable element of this run, in registration order.</summary>
    public static IReadOnlyList<IQAHideableContent> hideableContents => Contents;

    private static List<IQAHideableContent> Contents => FacadeState.Current<HideableContents>().Items;

    public static void RegisterContent(IQAHideableContent hideableContent) => Contents.Add(hideableContent);

    public static void UnregisterContent(IQAHideableContent hideableContent) => Contents.Remove(hideableContent);

    public void SetSceneCheatHelper(SceneCheatsHelper sceneCheatsHelper) => _sceneCheatsHelper = sceneCheatsHelper;

    protected override void InitInternal()
    {
        addStarButton?.OnClick.AddListener(AddStar);
        addResourceButton?.OnClick.AddListener(AddResource);
        removeResourceButton?.OnClick.AddListener(ClearResource);
        toggleMenuUIButton?.OnClick.AddListener(ToggleUI);
        cointAmountInput?.OnValueChanged.AddListener(PreviewAmount);
        timeScaleSlider?.OnValueChanged.AddListener(SetTimeScale);
        serveVisitorButton?.OnClick.AddListener(ServeVisitor);
        payBanksButton?.OnClick.AddListener(PayEveryBank);
        callInvestorButton?.OnClick.AddListener(CallInvestor);
        toggleAds?.OnValueChanged.AddListener(_ => { });
        adNetworkBannerButton?.OnClick.AddListener(ToggleAdNetworkBanner);
        adNetworkRewardedButton?.OnClick.AddListener(ShowAdNetworkRewarded);
        if (timeScaleSlider is not null) timeScaleSlider.Value = 1f;
        PreviewAmount(cointAmountInput?.Text ?? "");
    }

    public override void TogglePanel()
    {
        base.TogglePanel();
        if (!isOpened) return;
        // The scene loaded now: the persistent tree is not among the loaded scenes.
        if (LoadedScenes() is [var scene, ..])
        {
            if (levelNameText is not null) levelNameText.Content = string.Format(CultureInfo.InvariantCulture, "SCENE NAME: {0}", scene.Name);
            if (levelNumberText is not null) levelNumberText.Content = string.Format(CultureInfo.InvariantCulture, "SCENE NUMBER IN BUILD: {0}", scene.BuildIndex);
        }
        if (buildVersionText is not null) buildVersionText.Content = string.Format(CultureInfo.InvariantCulture, "BUILD VERSION: {0}", Runtime.Platform.Version);
    }

    /// <summary>The currency the dropdown names: a member name (exact case) or a defined member's number; anything else is Money.</summary>
    public Resource SelectedResource => ReadResource(dropdownResource?.SelectedText);

    public static Resource ReadResource(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Resource.Money;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            return Enum.IsDefined(typeof(Resource), number) ? (Resource)number : Resource.Money;
        foreach (var name in Enum.GetNames<Resource>())
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<Resource>(name);
        return Resource.Money;
    }

    /// <summary>Reads a typed amount as a decimal number; false for empty or unreadable text.</summary>
    public static bool TryReadAmount(string? text, out double amount)
    {
        amount = 0;
        if (string.IsNullOrEmpty(text)) return false;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out amount)
            && !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out amount)) return false;
        return double.IsFinite(amount);
    }

    private void AddStar() => _levelSystem.AddStar(StationType.None);

    private void AddResource()
    {
        if (TryReadAmount(cointAmountInput?.Text, out double amount))
            _resourcesController.AddResource(SelectedResource, amount);
    }

    private void ClearResource() => _resourcesController.ClearResource(SelectedResource);

    private bool _adNetworkBannerShown;

    /// <summary>Shows or hides the publisher's own network's banner, as the ads layer does in its test mode.</summary>
    private void ToggleAdNetworkBanner()
    {
        _adNetworkBannerShown = !_adNetworkBannerShown;
        if (_adNetworkBannerShown) CrossPromoAds.ShowBanner();
        else CrossPromoAds.HideBanner();
    }

    /// <summary>A rewarded ad of the publisher's own network; its close pays <see cref="AdNetworkReward"/> coins.</summary>
    private void ShowAdNetworkRewarded()
    {
        var resources = _resourcesController;
        CrossPromoAds.ShowRewardedAd("qa_console", watched =>
        {
            if (watched) resources.AddResource(Resource.Money, AdNetworkReward);
        });
    }

    private void PreviewAmount(string text)
    {
        if (coinAmountCount is not null && TryReadAmount(text, out double amount))
            coinAmountCount.Content = NumberConverter.Format(amount);
    }

    private void SetTimeScale(float value)
    {
        Time.TimeScale = value;
        if (timeScaleText is not null) timeScaleText.Content = value.ToString("0.00", CultureInfo.InvariantCulture);
    }

    private void ServeVisitor() => FindInStage<Orders.OrdersManager>()?.OnServedVisitor();

    private void PayEveryBank() => FindInStage<Stations.DeveloperBankPayment>()?.PayEveryBank();

    /// <summary>The investor out now, with the camera on him so the tester sees him.</summary>
    private void CallInvestor()
    {
        if (FindInStage<RewardInvestorSystem.RewardInvestorManagerBase>() is not { investor: { } investor } manager) return;
        manager.CallNow();
        FindInStage<CameraController>()?.SetCameraPosition(investor.Transform.Position);
    }

    /// <summary>The first <typeparamref name="T"/> of the loaded stage, or null outside a stage.</summary>
    private T? FindInStage<T>() where T : Component
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
                if (root.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault() is { } found) return found;
        return null;
    }

    /// <summary>The loaded scenes in load order; a single-mode load keeps one loaded besides the persistent tree.</summary>
    private List<Scene> LoadedScenes()
    {
        var scenes = new List<Scene>();
        if (Runtime.Scenes.ActiveScene is { IsLoaded: true } active) scenes.Add(active);
        return scenes;
    }

    private void ToggleUI()
    {
        showUI = !showUI;
        if (toggleMenuUIText is not null) toggleMenuUIText.Content = showUI ? HideUIText : ShowUIText;
        foreach (var content in Contents.ToArray()) content.ToggleContent();
    }

    private sealed class HideableContents
    {
        public List<IQAHideableContent> Items { get; } = new();
    }
}

/// <summary>Screen UI that the QA console can hide and show.</summary>
public interface IQAHideableContent
{
    void ToggleContent();
}

/// <summary>Registers its element with the QA console when it starts and leaves when destroyed.</summary>
public abstract class QAHideContentBase : Component, IQAHideableContent
{
    public abstract void ToggleContent();

    protected override void Start() => QAConsole.RegisterContent(this);

    protected override void OnDestroy() => QAConsole.UnregisterContent(this);
}

/// <summary>Hides a whole canvas.</summary>
public sealed class QAHideCanvasContent : QAHideContentBase
{
    public Canvas? canvas;

    protected override void Awake() => canvas ??= GetComponent<Canvas>();

    public override void ToggleContent()
    {
        if (canvas is not null) canvas.Enabled = !canvas.Enabled;
    }
}

/// <summary>Hides an object.</summary>
public sealed class QAHideObjectContent : QAHideContentBase
{
    public GameObject? content;

    protected override void Awake() => content ??= GameObject;

    public override void ToggleContent() => content?.SetActive(!content.ActiveSelf);
}

/// <summary>Hides one graphic by its alpha; a graphic invisible when this was made stays invisible.</summary>
public sealed class QAHideGraphicElementContent : QAHideContentBase
{
    public Graphic? maskableGraphic;
    public float defaultAlpha;

    protected override void Awake()
    {
        maskableGraphic ??= GetComponent<Graphic>();
        if (maskableGraphic is not null) defaultAlpha = maskableGraphic.Color.A;
    }

    public override void ToggleContent()
    {
        if (maskableGraphic is null) return;
        var c = maskableGraphic.Color;
        maskableGraphic.Color = c with { A = c.A > 0f ? 0f : defaultAlpha };
    }
}

/// <summary>Opens the in-game debug console's own panel; it is closed inside the console.</summary>
public sealed class DebugPanelOpener : BaseDeveloperTool
{
    [Inject(Optional = true)] private DebugConsole? _debugConsole = null;

    protected override void InitInternal()
    {
    }

    public override void TogglePanel()
    {
        isOpened = !isOpened;
        _debugConsole?.Show();
    }
}

/// <summary>The stage scene's hand on the QA console; its win and lose hooks do nothing.</summary>
public sealed class SceneCheatsHelper : Component
{
    public Engine.Input.Key winLevelKeyCode = Engine.Input.Key.W;
    public Engine.Input.Key loseLevelKeyCode = Engine.Input.Key.L;

    [Inject(Optional = true)] private QAConsole? _qaConsole = null;
    [Inject(Optional = true)] private Ravnix.StateMachine.Main.MainGameplayStateMachine? _gameplayStateMachine = null;

    protected override void Start() => _qaConsole?.SetSceneCheatHelper(this);

    public void WinUI()
    {
    }

    public void LoseUI()
    {
    }

    internal bool HasStateMachine => _gameplayStateMachine is not null;
}

/// <summary>Destroys its own object <see cref="delayInSeconds"/> after each enable.</summary>
public sealed class AutoDestroy : Component
{
    public float delayInSeconds = 1f;

    private CancellationTokenSource? _wait;

    protected override void OnEnable()
    {
        // Every enable schedules its own destruction; the earliest one wins.
        _wait ??= new CancellationTokenSource();
        DestroyLater(_wait.Token).Forget();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _wait);

    private async Task DestroyLater(CancellationToken token)
    {
        try
        {
            await GameTask.Delay(delayInSeconds, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        GameObject.Destroy(GameObject);
    }
}
