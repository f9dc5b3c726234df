using Engine.Hosting;
using Engine.Storage;

namespace Ravnix.Features.RatePopup;

/// <summary>What shows the rating prompt, or hands a rating on.</summary>
public interface IRatePopupProvider
{
    void ShowRatePopup();
}

/// <summary>
/// The rating prompt, once per install: <see cref="ShowRatePopup"/> opens it through the installed provider and
/// sets the preference "RatePopupShown" at once, whatever the player then does. Its state is the current
/// runtime's, so two runtimes in one process (tests side by side) never share a provider or a listener.
/// </summary>
public static class RatePopupController
{
    public const string RatePopupShownKey = "RatePopupShown";

    private sealed class State
    {
        public IRatePopupProvider? Provider;
        public Action? Shown;
    }

    private static State S => FacadeState.Current<State>();

    /// <summary>Raised right after the prompt was opened and the flag stored.</summary>
    public static event Action? OnRatePopupShown
    {
        add => S.Shown += value;
        remove => S.Shown -= value;
    }

    /// <summary>The provider that opens the prompt; none until start-up installs one.</summary>
    public static IRatePopupProvider? RatePopupProvider
    {
        get => S.Provider;
        set => S.Provider = value;
    }

    /// <summary>True once the prompt has been shown on this install.</summary>
    public static bool IsRatePopupShown => Preferences?.GetInt(RatePopupShownKey, 0) == 1;

    /// <summary>Start-up hook: installs the game's own prompt window as the provider.</summary>
    public static void Initialize() => RatePopupProvider = new CustomRatePopupProvider();

    /// <summary>Opens the prompt unless no provider is installed or it has been shown; stores and flushes the flag, then tells the listeners.</summary>
    public static void ShowRatePopup()
    {
        var state = S;
        if (state.Provider is not { } provider || IsRatePopupShown) return;
        EngineRuntime.CurrentOrNull?.Log.Info("RatePopup: Showing Rate Popup window...");
        provider.ShowRatePopup();
        if (Preferences is { } preferences)
        {
            preferences.SetInt(RatePopupShownKey, 1);
            preferences.Save();
        }
        state.Shown?.Invoke();
    }

    private static PreferencesStore? Preferences => EngineRuntime.CurrentOrNull?.Services.Find<PreferencesStore>();
}

/// <summary>Opens the game's own rating window; a high rating in it goes on to the platform's rating provider.</summary>
public sealed class CustomRatePopupProvider : IRatePopupProvider
{
    public void ShowRatePopup()
    {
        var window = CustomRatePopupUI.Template.Instantiate();
        window.Name = CustomRatePopupUI.TemplateName;
        Engine.Scenes.GameObject.DontDestroyOnLoad(window);
        window.GetComponent<CustomRatePopupUI>()!.Initialize(new DesktopRatePopupProvider());
    }
}

/// <summary>
/// Where a high rating goes. A desktop has no store page to rate the game on: the rating is written to the log
/// and nothing is opened.
/// </summary>
public sealed class DesktopRatePopupProvider : IRatePopupProvider
{
    public const string RatedLine = "RatePopup: rated five stars; a desktop has no store page to open.";

    public void ShowRatePopup() => EngineRuntime.CurrentOrNull?.Log.Info(RatedLine);
}
