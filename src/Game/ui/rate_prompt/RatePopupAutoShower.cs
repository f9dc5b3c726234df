using Engine.Async;
using Engine.Scenes;

namespace Ravnix.Features.RatePopup;

/// <summary>
/// Opens the rating prompt <see cref="RatePopupShowDelay"/> seconds of real time after the first scene of a run
/// has loaded, until it has been shown once on this install; a run shorter than that shows nothing and the next
/// run waits again. It lives on its own hidden object, kept across scene loads, which goes once the prompt opened.
/// </summary>
public sealed class RatePopupAutoShower : Component
{
    public const float RatePopupShowDelay = 180f;
    public const string ObjectName = "[RatePopupAutoShower]";

    private CancellationTokenSource? _routine;

    /// <summary>Start-up hook: makes the shower unless the prompt has been shown.</summary>
    public static void Initialize()
    {
        if (RatePopupController.IsRatePopupShown) return;
        var holder = new GameObject(ObjectName);
        holder.AddComponent<RatePopupAutoShower>();
        GameObject.DontDestroyOnLoad(holder);
    }

    protected override void OnEnable() => RatePopupController.OnRatePopupShown += OnRatePopupShown;

    protected override void OnDisable() => RatePopupController.OnRatePopupShown -= OnRatePopupShown;

    protected override void Start()
    {
        var source = CancellationSourceExtensions.Renew(ref _routine);
        ShowAfterDelay(source.Token).Forget();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _routine);

    private async Task ShowAfterDelay(CancellationToken token)
    {
        await Runtime.Async.Delay(RatePopupShowDelay, realtime: true, cancellationToken: token);
        RatePopupController.ShowRatePopup();
    }

    private void OnRatePopupShown() => GameObject.Destroy(GameObject);
}

/// <summary>Runs the rating prompt's two start-up hooks once, when the first scene of the run has loaded.</summary>
public sealed class RatePopupStartUp : Component
{
    private bool _done;

    protected override void OnEnable()
    {
        if (!_done) Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Runtime.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        _done = true;
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        RatePopupController.Initialize();
        RatePopupAutoShower.Initialize();
    }
}
