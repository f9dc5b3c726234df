using Engine.Diagnostics;
using Engine.Hosting;
using QuorvelinSpace;

namespace Game.Tests.Ads;

/// <summary>
/// The ads controller over the stand-in SDK on a headless host, whose frames are the fake clock (60 a second of real
/// and game time). The publisher core is answered by the rig: its remote values, the no-ads flag, the preferences in a
/// dictionary, and every event kept in <see cref="Events"/> with the real time it was sent.
/// </summary>
internal sealed class AdsRig
{
    public const string RewardedUnit = "test-rewarded-unit";

    public AdsRig(Action<TestAdsOptions>? options = null, AdsRemoteValues? remote = null, AdsSdkSettings? settings = null, bool start = true, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.Runtime.MakeCurrent();
        if (host is null) Host.Runtime.Platform.SetScreenSize(720, 1280);
        Host.Runtime.Log.AddSink(Messages);
        Remote = remote ?? new AdsRemoteValues { RewardedId = RewardedUnit };
        var state = QuorvelinAds.Current;
        state.Settings = settings ?? new AdsSdkSettings();
        state.Publisher = new PublisherLink
        {
            RemoteConfigReady = () => true,
            PublisherInitialized = () => PublisherUp,
            Remote = () => Remote,
            NoAds = () => NoAds,
            GetIntPreference = key => Preferences.GetValueOrDefault(key),
            SetIntPreference = (key, value) => Preferences[key] = value,
            CrashlyticsCustomKey = (_, _) => { },
            FirebaseAdRevenue = (_, _, _, _) => { },
            Send = record => Events.Add((Host.Runtime.Clock.RealtimeSinceStartup, record)),
        };
        Options = new TestAdsOptions { InitFrames = 3, RewardedSeconds = 5f };
        Options.LoadSeconds[AdFormat.Rewarded] = 1f;
        options?.Invoke(Options);
        var sdk = new Engine.Scenes.GameObject(Host.Runtime, "[TestAds]").AddComponent<TestMediationSdk>();
        sdk.Options = Options;
        QuorvelinAds.Sdk = sdk;
        if (start) QuorvelinAds.Init();
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Messages { get; } = new();
    public TestAdsOptions Options { get; }
    public AdsRemoteValues Remote { get; set; }
    public bool NoAds { get; set; }
    public bool PublisherUp { get; set; } = true;
    public Dictionary<string, int> Preferences { get; } = new();
    public List<(double At, AdEventRecord Record)> Events { get; } = new();
    public TestMediationSdk Sdk => (TestMediationSdk)QuorvelinAds.Sdk!;
    public PointerDriver Finger => new(Host);

    public IEnumerable<string> Names => Events.Select(e => e.Record.EventName);

    public AdEventRecord Event(string name) => Events.Last(e => e.Record.EventName == name).Record;

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until a rewarded ad is loaded; false when none came within <paramref name="seconds"/>.</summary>
    public bool UntilLoaded(float seconds = 5f) => Host.StepUntil(() => QuorvelinAds.rewardedFetched, (int)(seconds * 60));

    /// <summary>Shows a rewarded ad for <paramref name="placement"/> and keeps every answer the callback gets.</summary>
    public List<bool> Show(string placement = "rew_level_up_bonus")
    {
        var answers = new List<bool>();
        QuorvelinAds.ShowRewarded(placement, answers.Add);
        return answers;
    }
}
