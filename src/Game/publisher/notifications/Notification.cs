namespace Ravnix.QuorvelinExternals.Notifications;

/// <summary>One repeating local notification: its id, first delivery (local time), repeat interval and texts.</summary>
public sealed record Notification(int id, DateTime fireTime, TimeSpan interval, string title, string body);

/// <summary>The platform's local-notification service as the controller uses it.</summary>
public interface INotificationsProvider
{
    void Init(NotificationsController component);

    /// <summary>Schedules <paramref name="notificationData"/>; a later one with the same id replaces it.</summary>
    void ScheduleNotification(Notification notificationData);

    /// <summary>Removes everything scheduled, by this run or earlier ones.</summary>
    void CancelAllScheduledNotifications();
}
