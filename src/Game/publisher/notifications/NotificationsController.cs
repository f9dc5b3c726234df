using Engine.Async;
using Engine.Hosting;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.Notifications;

/// <summary>
/// Schedules the repeating local notifications of the configuration's table: at every start it clears what earlier
/// runs scheduled, waits for the publisher layer, and (when the configuration switches them on) schedules one per
/// table line in the device's language, or the default daily one when the table is unusable.
/// </summary>
public sealed class NotificationsController : Component
{
    public const string ObjectName = "[NotificationsController]";

    public static readonly IReadOnlyDictionary<QuorvelinLanguages, string> supportedLanguages = new Dictionary<QuorvelinLanguages, string>
    {
        [QuorvelinLanguages.English] = "en",
        [QuorvelinLanguages.Ukrainian] = "ua",
        [QuorvelinLanguages.Arabic] = "ar",
        [QuorvelinLanguages.German] = "de",
        [QuorvelinLanguages.French] = "fr",
        [QuorvelinLanguages.Italian] = "it",
        [QuorvelinLanguages.Japanese] = "jp",
        [QuorvelinLanguages.Korean] = "ko",
        [QuorvelinLanguages.Portuguese] = "pt",
        [QuorvelinLanguages.Spanish] = "sp",
        [QuorvelinLanguages.Turkish] = "tr",
        [QuorvelinLanguages.Chinese] = "zh",
        [QuorvelinLanguages.ChineseTraditional] = "zh",
        [QuorvelinLanguages.ChineseSimplified] = "zh",
        [QuorvelinLanguages.Hindi] = "hi",
    };

    private sealed class State
    {
        public INotificationsProvider? provider;
        public Func<DateTime> now = static () => DateTime.Now;
    }

    private CancellationTokenSource? _waiting;

    /// <summary>The provider of the current runtime (the desktop's, made when the controller wakes).</summary>
    public static INotificationsProvider? notificationsProvider
    {
        get => FacadeState.Current<State>().provider;
        set => FacadeState.Current<State>().provider = value;
    }

    /// <summary>The local clock the table's times are read against; a test may set its own.</summary>
    public static Func<DateTime> LocalNow
    {
        get => FacadeState.Current<State>().now;
        set => FacadeState.Current<State>().now = value ?? (static () => DateTime.Now);
    }

    protected override void Awake()
    {
        var state = FacadeState.Of<State>(Runtime);
        state.provider ??= new DesktopNotificationsProvider();
        state.provider.Init(this);
        state.provider.CancelAllScheduledNotifications();
    }

    protected override void Start()
    {
        var source = CancellationSourceExtensions.Renew(ref _waiting);
        ScheduleWhenReady(source.Token).Forget();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _waiting);

    private async Task ScheduleWhenReady(CancellationToken token)
    {
        await Runtime.Async.WaitUntil(static () => QuorvelinManager.initialized, token);
        var config = QuorvelinManager.remoteConfig;
        if (config.NotificationEnabled) ScheduleDailyNotifications(config.NotificationData, GetNotificationLanguage());
    }

    /// <summary>The table's language code for the device: Russian reads the Ukrainian columns, an unlisted language the English ones.</summary>
    public static string GetNotificationLanguage()
    {
        var language = QuorvelinLocalization.SystemLanguage;
        if (language == QuorvelinLanguages.Russian) language = QuorvelinLanguages.Ukrainian;
        return supportedLanguages.TryGetValue(language, out var code) ? code : "en";
    }

    /// <summary>
    /// Schedules the table's notifications; an unusable table gives the default one, a line that cannot be read
    /// leaves the whole table unscheduled in this run (and says which line).
    /// </summary>
    public static void ScheduleDailyNotifications(string? notificationDataContent, string notificationLanguage)
    {
        List<Notification>? notifications;
        try
        {
            notifications = NotificationCSVParser.ParseNotificationData(notificationDataContent, notificationLanguage, LocalNow());
        }
        catch (FormatException e)
        {
            EngineRuntime.CurrentOrNull?.Log.Error("[NotificationsController] " + e.Message);
            return;
        }
        if (notifications is null)
        {
            ScheduleDefaultDailyNotification();
            return;
        }
        foreach (var notification in notifications) notificationsProvider?.ScheduleNotification(notification);
    }

    /// <summary>One daily notification from tomorrow at noon.</summary>
    public static void ScheduleDefaultDailyNotification() =>
        notificationsProvider?.ScheduleNotification(new Notification(0, LocalNow().Date.AddDays(1).AddHours(12), TimeSpan.FromHours(24),
            "😢 We Miss You!", "Come back and continue the fun! 🎉"));
}
