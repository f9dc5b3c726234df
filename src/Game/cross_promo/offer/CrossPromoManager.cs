/*
 * Runs the promoted-game offer from remote settings to reward. Init makes the hidden component;
 * its Start hooks two events and launches StartUp, which waits for the core, reads settings, save
 * data and items, then starts LevelPoll. GetNextCrossPromo picks an item and raises Requested; the
 * resources setter answers with ReadyToShow once the video is cached, which lets TryShowCrossPromo
 * pass its last gate and call Show. A click in the window comes back through
 * OnDownloadButtonClicked, and PlayerReturned finishes the round. Settings, current item and live
 * flag sit in one State object read through the static properties.
 */
using System.Globalization;
using Engine.Async;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>The cross-promotion's facade; its shows open the window without any gate (they need a current item).</summary>
public static class CrossPromo
{
    public static void Initialize() => CrossPromoManager.Init();

    public static void Show() => CrossPromoManager.Show(false);

    public static void Show(bool showImmediately) => CrossPromoManager.Show(showImmediately);
}

/// <summary>
/// The cross-promotion on its hidden object "[CrossPromoManager]": picks the first promoted game without an
/// attribution, has its creatives fetched, offers it at level rises (by time or by level steps), records the
/// play-now click and opens the store link; on the return it looks for the install (a desktop finds none) and
/// closes the window.
/// </summary>
public sealed class CrossPromoManager : Component
{
    public const string ObjectName = "[CrossPromoManager]";

    private sealed class State
    {
        public CrossPromoData? data;
        public CrossPromoItem? current;
        public bool initialized;
    }

    public bool isReadyToShow;
    public bool isEnabled;
    public bool isRequested;
    /// <summary>
    /// Armed by a play-now click and used up by the next PlayerReturned, so an ordinary pause and
    /// resume does not touch the window.
    /// </summary>
    public bool canBeClosed;
    /// <summary>
    /// Seconds on the runtime clock before which the timed gate stays shut; it starts at 0, so the
    /// first show is not held back.
    /// </summary>
    public float nextShowTime;
    public CrossPromoSaveData? crossPromoSaveData;
    public CrossPromoItem[] items = [];

    /// <summary>
    /// Cancels StartUp, LevelPoll and NextAfterInstall together, either on destruction or when no
    /// item is left to offer.
    /// </summary>
    private CancellationTokenSource? _routines;

    private static State S => FacadeState.Current<State>();

    public static CrossPromoData? CrossPromoData => S.data;
    public static CrossPromoItem? CurrentCrossPromoItem => S.current;
    public static bool Initialized => S.initialized;

    public int QuorvelinLevel => QuorvelinManager.Of(Runtime).preferences.GetInt(QuorvelinManager.LevelKey, 0);

    /// <summary>
    /// Stops the offer for a player with no-ads only when the settings forbid it; while the
    /// settings are still null the pattern fails and this is false.
    /// </summary>
    private bool NoAdsStops => QuorvelinManager.Of(Runtime).noAds && CrossPromoData is { allowWithNoAds: false };

    public static void Init()
    {
        OfferRecords.MakeHiddenObject<CrossPromoManager>(ObjectName);
        CrossPromoSaveLoadSystem.Initialize();
    }

    public static void Show(bool showImmediately)
    {
        if (CurrentCrossPromoItem is not { } item) return;
        Quorvelin.SendEvent("crosspromo_shown", item.packageName ?? "");
        if (showImmediately) CrossPromoEvents.ShowWindowImmediately();
        else CrossPromoEvents.ShowWindowWithDelay();
    }

    protected override void Start()
    {
        CrossPromoSaveLoadSystem.Initialize();
        CrossPromoEvents.OnDownloadButtonClicked += OnDownloadButtonClicked;
        CrossPromoEvents.OnReadyToShow += OnReadyToShow;
        _routines = new CancellationTokenSource();
        StartUp(_routines.Token).Forget();
    }

    protected override void OnDestroy()
    {
        CrossPromoEvents.OnDownloadButtonClicked -= OnDownloadButtonClicked;
        CrossPromoEvents.OnReadyToShow -= OnReadyToShow;
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
    }

    protected override void Update()
    {
        if (OfferDeveloperKeys.Unlocked && Runtime.Input.IsKeyPressed(Key.S)) Show(true);
    }

    /// <summary>
    /// Each early return leaves Initialized false, which keeps TryShowCrossPromo and PlayerReturned
    /// idle. The settings must be in S.data before NoAdsStops is read, since that property looks
    /// there.
    /// </summary>
    private async Task StartUp(CancellationToken token)
    {
        var runtime = Runtime;
        var core = QuorvelinManager.Of(runtime);
        await runtime.Async.WaitUntil(() => core.initialized, token);
        var text = core.remoteConfig.CrossPromoData;
        var data = string.IsNullOrWhiteSpace(text) ? new CrossPromoData() : OfferRecords.ParsePayload<CrossPromoData>(text);
        if (data is null) return;
        S.data = data;
        isEnabled = data.enabled;
        CrossPromoIO.endpoint = data.endpoint ?? "";
        if (NoAdsStops) isEnabled = false;
        if (!isEnabled) return;
        crossPromoSaveData = CrossPromoSaveLoadSystem.LoadData();
        if (crossPromoSaveData is null) return;
        // Null entries are dropped here because the later lookups read each item's packageName
        // without a check; a missing or unreadable list becomes an empty array.
        items = OfferRecords.ParsePayload<CrossPromoItemsData>(core.remoteConfig.CrossPromoItemsData)?.items?.Where(i => i is not null).ToArray() ?? [];
        if (items.Length == 0) return;
        // Runs before the first pick: a game found installed gets an attribution here, and
        // GetFirstAvailableCrossPromo then passes over it.
        CheckInstalledApps();
        S.initialized = true;
        LevelPoll(token).Forget();
        // Gives up the early fetch only when the level is below both thresholds; LevelPoll,
        // already running, makes the request later.
        if (QuorvelinLevel < data.showAfterLevel && QuorvelinLevel < data.showWindowedAfterLevel) return;
        GetNextCrossPromo();
        if (data.showAfterGameStart)
        {
            await runtime.Async.WaitUntil(() => isReadyToShow, token);
            await runtime.Async.Delay(data.delayAfterStart, realtime: false, token);
            TryShowCrossPromo(true);
        }
    }

    /// <summary>
    /// Compares the level once a second with the last one handled. It starts from the present
    /// level, so only a rise during this session leads to a show. A no-ads purchase that stops the
    /// offer ends the loop.
    /// </summary>
    private async Task LevelPoll(CancellationToken token)
    {
        int remembered = QuorvelinLevel;
        while (!token.IsCancellationRequested)
        {
            if (NoAdsStops) return;
            int level = QuorvelinLevel;
            if (level > remembered && CrossPromoData is { } data)
            {
                // Fetching starts one level early to give the download time: with showAfterLevel 5
                // the request goes out at level 4. The isRequested test keeps a running download
                // from being asked for twice.
                if (!isReadyToShow && !isRequested && (level >= data.showAfterLevel - 1 || level >= data.showWindowedAfterLevel - 1)) GetNextCrossPromo();
                if (!isReadyToShow && level >= data.showAfterLevel) await Runtime.Async.WaitUntil(() => isReadyToShow, token);
                // Takes the level read before the wait above, so if the player went from 5 to 6
                // during that wait, 6 still counts as a rise on the next turn.
                remembered = level;
                TryShowCrossPromo(false);
            }
            await Runtime.Async.Delay(1f, realtime: false, token);
        }
    }

    /// <summary>The gated show: live, level high enough, the level step or the time between shows, and the video in place.</summary>
    public void TryShowCrossPromo(bool showImmediately)
    {
        var data = CrossPromoData;
        if (!Initialized || !isEnabled || data is null || NoAdsStops) return;
        int level = QuorvelinLevel;
        if (level < data.showAfterLevel)
        {
            CrossPromoLogger.Log("Crosspromo is not ready (below minimum level).");
            return;
        }
        float now = (float)Runtime.Clock.ElapsedTime;
        if (data.controlByLevel)
        {
            int step = Math.Abs(data.showLevelStep);
            // With showAfterLevel 5 and a step of 3 the offer passes at levels 5, 8 and 11. Step 0
            // is handled apart, since a remainder by zero would throw, and passes at level 5
            // alone.
            bool passes = step == 0 ? level == data.showAfterLevel : (level - data.showAfterLevel) % step == 0;
            if (!passes)
            {
                CrossPromoLogger.Log("Crosspromo is not ready (level step).");
                return;
            }
        }
        else if (now < nextShowTime)
        {
            CrossPromoLogger.Log("Crosspromo is not ready (time).");
            return;
        }
        if (!isReadyToShow)
        {
            CrossPromoLogger.Log("Crosspromo is not ready (video).");
            return;
        }
        // Moved on only when all gates have passed, so a refused attempt does not lengthen the
        // wait.
        nextShowTime = now + data.delayBetweenShows;
        Show(showImmediately);
    }

    /// <summary>
    /// Makes the first item without an attribution current and asks for its files; isReadyToShow
    /// drops to false first, so the previous item's video cannot open the gate for the new one.
    /// With no item left it cancels the running routines, switches the offer off and raises
    /// NotAvailable.
    /// </summary>
    public void GetNextCrossPromo()
    {
        if (GetFirstAvailableCrossPromo() is { } item)
        {
            S.current = item;
            isReadyToShow = false;
            isRequested = true;
            CrossPromoEvents.Requested();
            return;
        }
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
        // The old token stays cancelled for good, so routines started from now on need a new
        // source.
        _routines = new CancellationTokenSource();
        isEnabled = false;
        S.current = null;
        CrossPromoEvents.NotAvailable();
    }

    public CrossPromoItem? GetFirstAvailableCrossPromo() => items.FirstOrDefault(i => GetAttribution(i) is null);

    public void CheckInstalledApps()
    {
        foreach (var item in items) CheckInstalledApp(item);
    }

    /// <summary>Whether the promoted game is installed; records an install without a click, and rewards one after a click.</summary>
    public bool CheckInstalledApp(CrossPromoItem item)
    {
        bool installed = CrossPromoPackageChecker.IsAppInstalled(item.packageName);
        var attribution = GetAttribution(item);
        if (installed && attribution is null)
        {
            // Installed without a recorded click: the entry is stored as clicked and already
            // rewarded, so the game is neither offered nor paid for later.
            IllegalAttribution(item.packageName ?? "");
            return true;
        }
        if (installed && attribution is { clicked: true })
        {
            CrossPromoLogger.Log("App " + item.packageName + " is installed.");
            // The stored flag limits the reward to one per game, although this check runs at every
            // start and after a return.
            if (!attribution.rewardReceived) ReceiveReward(item, attribution);
            return true;
        }
        return installed;
    }

    public bool IsAppInstalled(CrossPromoItem item) => CrossPromoPackageChecker.IsAppInstalled(item.packageName);

    /// <summary>
    /// Finds the record by exact, case-sensitive package name; null means the game was neither
    /// clicked nor found installed, or that no save data is loaded.
    /// </summary>
    public CrossPromoAttribution? GetAttribution(CrossPromoItem item) =>
        crossPromoSaveData?.attributions.FirstOrDefault(a => string.Equals(a.packageName, item.packageName, StringComparison.Ordinal));

    public void IllegalAttribution(string packageName)
    {
        if (crossPromoSaveData is null) return;
        crossPromoSaveData.attributions.Add(new CrossPromoAttribution { packageName = packageName, clicked = true, rewardReceived = true });
        CrossPromoSaveLoadSystem.SaveData(crossPromoSaveData);
        CrossPromoLogger.Log("App " + packageName + " already installed.");
    }

    public void SaveAttribution(CrossPromoItem item)
    {
        if (crossPromoSaveData is null) return;
        if (GetAttribution(item) is not null)
        {
            CrossPromoLogger.Log("App " + item.packageName + " already exists in the list.");
            return;
        }
        // rewardReceived stays false, so an install found later, even at the next start through
        // CheckInstalledApps, can still be rewarded.
        crossPromoSaveData.attributions.Add(new CrossPromoAttribution { packageName = item.packageName, clicked = true, rewardReceived = false });
        CrossPromoSaveLoadSystem.SaveData(crossPromoSaveData);
        CrossPromoLogger.Log("App " + item.packageName + " is redirected and added to the list.");
    }

    public void ReceiveReward(CrossPromoItem item, CrossPromoAttribution attribution)
    {
        Quorvelin.SendEvent("crosspromo_rewarded", item.packageName ?? "");
        // Marked and saved before the event goes out, so a failing listener cannot lead to a
        // second reward.
        attribution.rewardReceived = true;
        if (crossPromoSaveData is not null) CrossPromoSaveLoadSystem.SaveData(crossPromoSaveData);
        CrossPromoLogger.Log("Receiving reward for " + item.packageName + " : " + item.reward.ToString(CultureInfo.InvariantCulture));
        CrossPromoEvents.ReceiveReward(item.reward);
    }

    /// <summary>
    /// The click is saved before the browser opens, because opening it may take the player out of
    /// the game; the return check is armed last.
    /// </summary>
    public void OnDownloadButtonClicked()
    {
        if (CurrentCrossPromoItem is not { } item) return;
        Quorvelin.SendEvent("crosspromo_clicked", item.packageName ?? "");
        SaveAttribution(item);
        RedirectToPlayStore();
        canBeClosed = true;
    }

    /// <summary>Opens the click link; only an absolute http or https address is opened.</summary>
    public void RedirectToPlayStore()
    {
        if (CurrentCrossPromoItem is not { } item) return;
        var url = ConstructClickUrl(item);
        if (!Engine.Platform.AppPlatform.IsWebLink(url)) CrossPromoLogger.LogError("The click link is not an http or https address, nothing opened.");
        else if (!Runtime.Platform.OpenUrl(url)) CrossPromoLogger.LogError("The browser could not be started for the click link.");
    }

    /// <summary>
    /// Releases the waits in StartUp and LevelPoll that poll isReadyToShow, and clears the request
    /// so that a new one may be made.
    /// </summary>
    public void OnReadyToShow()
    {
        isReadyToShow = true;
        isRequested = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) PlayerReturned();
    }

    /// <summary>The player is back after a play-now: the install is looked for; without it the window closes.</summary>
    public void PlayerReturned()
    {
        if (!Initialized || !isEnabled || !canBeClosed || CurrentCrossPromoItem is not { } item) return;
        // Cleared before the check, so a second resume does not repeat it.
        canBeClosed = false;
        if (CheckInstalledApp(item)) NextAfterInstall(_routines?.Token ?? default).Forget();
        else CrossPromoEvents.HideWindow();
    }

    /// <summary>
    /// Half a second after a found install it moves on to another game; the installed one already
    /// has its attribution and is skipped.
    /// </summary>
    private async Task NextAfterInstall(CancellationToken token)
    {
        await Runtime.Async.Delay(0.5f, realtime: false, token);
        GetNextCrossPromo();
    }

    /// <summary>The store link with the campaign (the product's name) and the creative (the video's base name without "_video").</summary>
    public static string ConstructClickUrl(CrossPromoItem item)
    {
        var product = EngineRuntime.CurrentOrNull?.Platform.ProductName ?? "";
        // A base name of "puzzle_video" gives the creative "puzzle".
        var creative = CrossPromoIO.GetFileName(item.video, true).Replace("_video", "", StringComparison.Ordinal);
        // The parameters are joined with "&", so androidClickUrl has to carry a query string of
        // its own already.
        return item.androidClickUrl + "&adj_campaign=CrossPromo_" + CrossPromoExtensions.ConvertToUnderscoreFormat(product) + "&adj_creative=" + creative;
    }

    public static CrossPromoManager? Find() => GameObject.Find(ObjectName)?.GetComponent<CrossPromoManager>();
}
