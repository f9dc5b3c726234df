using System.Globalization;
using Engine.Async;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.Discord;

/// <summary>The Discord offer's facade; its shows open the window without any gate.</summary>
public static class Discord
{
    public static void Initialize() => DiscordManager.Init();

    public static void Show() => DiscordManager.Show(false);

    public static void Show(bool showImmediately) => DiscordManager.Show(showImmediately);
}

/// <summary>
/// The Discord offer on its hidden object "[DiscordManager]": once the publisher layer is up and the payload
/// enabled, it offers the join window at level rises (gated by level and time), opens the invitation on a join
/// and pays the gems when the player comes back. The return is the application's resume (on a desktop: the
/// window regaining the focus) or the window's close after a join.
/// </summary>
public sealed class DiscordManager : Component
{
    public const string ObjectName = "[DiscordManager]";

    private sealed class State
    {
        public DiscordData? data;
        public bool initialized;
    }

    public DiscordSaveData? discordSaveData;
    public bool isEnabled;
    public bool canBeClosed;
    public float nextShowTime;

    private CancellationTokenSource? _routines;

    private static State S => FacadeState.Current<State>();

    /// <summary>The parsed payload, null until parsed.</summary>
    public static DiscordData? DiscordData => S.data;

    /// <summary>The offer is live for this run.</summary>
    public static bool Initialized => S.initialized;

    /// <summary>The publisher level, read afresh.</summary>
    public int QuorvelinLevel => QuorvelinManager.Of(Runtime).preferences.GetInt(QuorvelinManager.LevelKey, 0);

    /// <summary>Makes the hidden object with the manager, unless the run has one.</summary>
    public static void Init()
    {
        OfferRecords.MakeHiddenObject<DiscordManager>(ObjectName);
        DiscrodSaveLoadSystem.Initialize();
    }

    public static void Show(bool showImmediately)
    {
        Quorvelin.SendEvent("discord_shown", "");
        if (showImmediately) DiscordEvents.ShowWindowImmediately();
        else DiscordEvents.ShowindowWithDelay();
    }

    protected override void Start()
    {
        DiscrodSaveLoadSystem.Initialize();
        DiscordEvents.OnJoinButtonClicked += OnJoinButtonClicked;
        _routines = new CancellationTokenSource();
        StartUp(_routines.Token).Forget();
    }

    protected override void OnDestroy()
    {
        DiscordEvents.OnJoinButtonClicked -= OnJoinButtonClicked;
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
    }

    protected override void Update()
    {
        if (OfferDeveloperKeys.Unlocked && Runtime.Input.IsKeyPressed(Key.S)) Show(true);
    }

    private async Task StartUp(CancellationToken token)
    {
        var runtime = Runtime;
        var core = QuorvelinManager.Of(runtime);
        await runtime.Async.WaitUntil(() => core.initialized, token);
        var data = OfferRecords.ParsePayload<DiscordData>(core.remoteConfig.DiscordData);
        if (data is null) return;
        S.data = data;
        isEnabled = data.enabled;
        if (!isEnabled) return;
        discordSaveData = DiscrodSaveLoadSystem.LoadData();
        if (discordSaveData is null) return;
        if (!discordSaveData.clicked)
        {
            S.initialized = true;
            LevelPoll(token).Forget();
            if (QuorvelinLevel >= data.showAfterLevel && data.showAfterGameStart)
            {
                await runtime.Async.Delay(data.delayAfterStart, realtime: false, token);
                TryShowDiscord(true);
            }
        }
        else if (!discordSaveData.rewardReceived)
        {
            ReceiveReward();
        }
    }

    private async Task LevelPoll(CancellationToken token)
    {
        int remembered = QuorvelinLevel;
        while (!token.IsCancellationRequested)
        {
            await Runtime.Async.Delay(1f, realtime: false, token);
            int level = QuorvelinLevel;
            if (level <= remembered) continue;
            remembered = level;
            if (level >= (DiscordData?.showAfterLevel ?? int.MaxValue)) TryShowDiscord(false);
        }
    }

    /// <summary>The gated show: live, not yet joined, level high enough and the time between shows gone by.</summary>
    public void TryShowDiscord(bool showImmediately)
    {
        var data = DiscordData;
        if (!Initialized || !isEnabled || data is null || discordSaveData is null || discordSaveData.clicked) return;
        if (QuorvelinLevel < data.showAfterLevel)
        {
            Runtime.Log.Info("QuorvelinDiscord: Discord offer is not ready (level).");
            return;
        }
        float now = (float)Runtime.Clock.ElapsedTime;
        if (now < nextShowTime)
        {
            Runtime.Log.Info("QuorvelinDiscord: Discord offer is not ready (time).");
            return;
        }
        nextShowTime = now + data.delayBetweenShows;
        Show(showImmediately);
    }

    public void OnJoinButtonClicked()
    {
        Quorvelin.SendEvent("discord_join", "");
        RedirectToDiscordChannel();
        UserFollowed();
        canBeClosed = true;
    }

    /// <summary>Opens the invitation; only an absolute http or https address is opened.</summary>
    public void RedirectToDiscordChannel()
    {
        var url = DiscordData?.discordUrl;
        if (!Engine.Platform.AppPlatform.IsWebLink(url)) Runtime.Log.Warning("QuorvelinDiscord: the invitation link is not an http or https address, nothing opened.");
        else if (!Runtime.Platform.OpenUrl(url)) Runtime.Log.Warning("QuorvelinDiscord: the browser could not be started for the invitation.");
    }

    public void UserFollowed()
    {
        if (discordSaveData is null) return;
        discordSaveData.clicked = true;
        DiscrodSaveLoadSystem.SaveData(discordSaveData);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) PlayerReturned();
    }

    /// <summary>
    /// The player is back after a join: pays the reward once and closes the window with its reward sequence. The
    /// window's close button after a join comes here too, since a desktop browser may open without taking the focus.
    /// </summary>
    public void PlayerReturned()
    {
        if (!Initialized || !isEnabled || !canBeClosed) return;
        canBeClosed = false;
        if (discordSaveData is { clicked: true, rewardReceived: false }) ReceiveReward();
        DiscordEvents.HideDiscordWindow();
    }

    /// <summary>Marks the reward paid, then hands it to the reward handler (kept for it when none listens yet).</summary>
    public void ReceiveReward()
    {
        if (discordSaveData is null) return;
        Quorvelin.SendEvent("discord_reward", "");
        discordSaveData.rewardReceived = true;
        DiscrodSaveLoadSystem.SaveData(discordSaveData);
        int reward = DiscordData?.reward ?? 0;
        Runtime.Log.Info("Receiving reward for join : " + reward.ToString(CultureInfo.InvariantCulture));
        DiscordEvents.ReceiveReward(reward);
    }

    /// <summary>The manager of this runtime, or null.</summary>
    public static DiscordManager? Find() => GameObject.Find(ObjectName)?.GetComponent<DiscordManager>();
}
