using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.DeveloperUtilities;

/// <summary>
/// The hidden developer tools every build carries. A tester holds the hidden element for five seconds of
/// game time (<see cref="DeveloperPanelEnabler"/>), types the access code into the <see cref="AccessPanel"/>
/// and logs in: the panel then shows the toggle button of every tool in <see cref="developerTools"/>. The
/// access panel's close button hides them again. Access is not remembered between runs.
///
/// Order of calls: Start subscribes <see cref="ShowTools"/> to the access panel's OnAccessGranted and
/// <see cref="HideTools"/> to its OnExit; OnDestroy removes both.
/// </summary>
public sealed class DeveloperPanel : Component
{
    public AccessPanel? accessPanel;
    public List<BaseDeveloperTool> developerTools = new();

    /// <summary>Shows the access panel; despite its name it never hides it.</summary>
    public void TogglePanel()
    {
        accessPanel?.content?.SetActive(true);
    }

    public void ShowTools()
    {
        // The offers' key S opens their windows past every gate: a tester's key, live only while logged in.
        Ravnix.QuorvelinExternals.OfferDeveloperKeys.Unlocked = true;
        foreach (var tool in developerTools) tool.Show();
    }

    public void HideTools()
    {
        Ravnix.QuorvelinExternals.OfferDeveloperKeys.Unlocked = false;
        foreach (var tool in developerTools) tool.Hide();
    }

    protected override void Start()
    {
        if (accessPanel is null) return;
        accessPanel.OnAccessGranted += ShowTools;
        accessPanel.OnExit += HideTools;
    }

    protected override void OnDestroy()
    {
        if (accessPanel is null) return;
        accessPanel.OnAccessGranted -= ShowTools;
        accessPanel.OnExit -= HideTools;
    }
}

/// <summary>
/// The panel that asks for the access code. The code is a setting (<see cref="DeveloperToolsConfig"/>),
/// compared exactly: ordinal, case-sensitive, no trimming. A wrong code does nothing at all: no message,
/// the text stays, the panel stays open. An empty code never grants access.
/// </summary>
public sealed class AccessPanel : Component
{
    /// <summary>The access code, from the developer tools' configuration.</summary>
    public string PASSWORD { get; set; } = "";

    public GameObject? content;
    public Button? loginButton;
    public Button? closeButton;
    public InputField? passwordInputField;

    public event Action? OnAccessGranted;
    public event Action? OnExit;

    public void Show() => content?.SetActive(true);
    public void Hide() => content?.SetActive(false);

    protected override void Start()
    {
        loginButton?.OnClick.AddListener(Login);
        closeButton?.OnClick.AddListener(Close);
    }

    /// <summary>What the login button does.</summary>
    public void Login()
    {
        var typed = passwordInputField?.Text ?? "";
        if (PASSWORD.Length == 0 || !string.Equals(typed, PASSWORD, StringComparison.Ordinal)) return;
        Hide();
        OnAccessGranted?.Invoke();
    }

    /// <summary>What the close button does.</summary>
    public void Close()
    {
        Hide();
        OnExit?.Invoke();
    }
}

/// <summary>
/// The hidden screen element that opens the access panel: each press starts its own wait of
/// <see cref="_timeToOpen"/> seconds of game time (so a time scale of 0 never opens it); a release stops
/// the wait of the latest press only.
/// </summary>
public sealed class DeveloperPanelEnabler : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float _timeToOpen = 5.0f;

    [Inject(Optional = true)] private DeveloperPanel? _developerPanel = null;

    private CancellationTokenSource? _hold;

    public void OnPointerDown(PointerEventData e)
    {
        if (_developerPanel is null) return;
        var hold = new CancellationTokenSource();
        _hold = hold;
        WaitAndOpen(hold.Token).Forget();
    }

    public void OnPointerUp(PointerEventData e)
    {
        // The handle is kept: a second release cancels the same, already stopped, wait.
        _hold?.Cancel();
    }

    protected override void OnDestroy() => _hold?.Cancel();

    private async Task WaitAndOpen(CancellationToken token)
    {
        try
        {
            await GameTask.Delay(_timeToOpen, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_developerPanel is { IsDestroyed: false } panel) panel.TogglePanel();
    }
}

/// <summary>
/// The base of every developer tool. Its toggle button sits on <see cref="canvas"/>, which is enabled
/// while the tools are shown; the button opens and closes <see cref="content"/>, which keeps its state
/// while the tools are hidden. The <see cref="closeButton"/> of the content, when it has one, closes it.
///
/// Order of calls: Start adds <see cref="TogglePanel"/> (the most derived override) to the toggle
/// button's click and <see cref="ClosePanel"/> to the close button's, then runs <see cref="InitInternal"/> once.
/// </summary>
public abstract class BaseDeveloperTool : Component
{
    public GameObject? content;
    public Canvas? canvas;
    public Button? toggleConsole;
    public Button? closeButton;
    public bool isOpened;

    public virtual void Show()
    {
        if (canvas is not null) canvas.Enabled = true;
    }

    public virtual void Hide()
    {
        if (canvas is not null) canvas.Enabled = false;
    }

    protected abstract void InitInternal();

    public virtual void TogglePanel()
    {
        isOpened = !isOpened;
        content?.SetActive(isOpened);
    }

    /// <summary>Closes the content when it is open, as the toggle button would.</summary>
    public void ClosePanel()
    {
        if (isOpened) TogglePanel();
    }

    protected override void Start()
    {
        toggleConsole?.OnClick.AddListener(TogglePanel);
        closeButton?.OnClick.AddListener(ClosePanel);
        InitInternal();
    }
}

/// <summary>A marker of the developer toolbox; it does nothing of its own.</summary>
public sealed class GameCheats : Component
{
}

/// <summary>The developer tools' settings, the asset "Configs/DeveloperToolsConfig".</summary>
public sealed class DeveloperToolsConfig
{
    public const string Path = "Configs/DeveloperToolsConfig";

    /// <summary>The code the access panel asks for.</summary>
    public string accessCode = "";
}
