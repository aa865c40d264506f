using Device.Java;
using Tavrin.FilteredLogger;

namespace Tavrin.Notifications;

/// <summary>
/// The phone's local notifications through its Java class: channels, status by id, send, update and cancel. Without
/// a phone (or when the class refuses a call) an operation logs a warning and does nothing; a status is then
/// <see cref="LocalNotificationStatus.Unavailable"/>.
/// </summary>
public static class AndroidLocalNotifications
{
    public const string NativeClassName = "com.kestle.notifications.LocalNotifications";

    /// <summary>The channel importance of a plain notification.</summary>
    public const int DefaultImportance = 3;

    public static void RegisterChannel(string id, string name, string description, int importance = DefaultImportance) =>
        Call("registerChannel", id, name, description, importance);

    public static LocalNotificationStatus CheckStatus(int id)
    {
        try
        {
            using var notifications = new JavaClass(NativeClassName);
            var status = notifications.CallStatic<int>("getStatus", id);
            return Enum.IsDefined((LocalNotificationStatus)status) ? (LocalNotificationStatus)status : LocalNotificationStatus.Unavailable;
        }
        catch (Exception failure) when (failure is JavaException or InvalidOperationException)
        {
            Log.WarningFormat("{0} :: getStatus :: {1}", nameof(AndroidLocalNotifications), failure.Message);
            return LocalNotificationStatus.Unavailable;
        }
    }

    public static void SendWithExplicitId(LocalNotification notification, string channel, int id) => Call("send", Arguments(id, channel, notification));

    public static void UpdateScheduled(int id, LocalNotification notification, string channel) => Call("update", Arguments(id, channel, notification));

    public static void Cancel(int id) => Call("cancel", id);

    private static object?[] Arguments(int id, string channel, LocalNotification notification) =>
        [id, channel, notification.Title, notification.Text, notification.SmallIcon, notification.LargeIcon, notification.FireTime.ToUnixTimeMilliseconds()];

    private static void Call(string method, params object?[] arguments)
    {
        try
        {
            using var notifications = new JavaClass(NativeClassName);
            notifications.CallStatic(method, arguments);
        }
        catch (Exception failure) when (failure is JavaException or InvalidOperationException)
        {
            Log.WarningFormat("{0} :: {1} :: {2}", nameof(AndroidLocalNotifications), method, failure.Message);
        }
    }
}
