using System.Globalization;
using Engine.Diagnostics;

namespace Ravnix.QuorvelinExternals.Notifications;

/// <summary>
/// A desktop has no service that delivers a notification while the game is closed, so this provider only records
/// what would be scheduled and says so in the log; nothing is shown.
/// </summary>
public sealed class DesktopNotificationsProvider : INotificationsProvider
{
    private readonly Dictionary<int, Notification> _scheduled = new();
    private Logger? _log;

    /// <summary>What is scheduled now, by id.</summary>
    public IReadOnlyDictionary<int, Notification> Scheduled => _scheduled;

    public void Init(NotificationsController component) => _log = component.Runtime.Log;

    public void ScheduleNotification(Notification notificationData)
    {
        _scheduled[notificationData.id] = notificationData;
        _log?.Info(string.Format(CultureInfo.InvariantCulture,
            "[NotificationsController] Would schedule notification {0} \"{1}\" at {2:yyyy-MM-dd HH:mm} local time, every {3:d\\:hh\\:mm} (a desktop cannot deliver it while the game is closed).",
            notificationData.id, notificationData.title, notificationData.fireTime, notificationData.interval));
    }

    public void CancelAllScheduledNotifications() => _scheduled.Clear();
}
