using Brannoc;
using Kestle;
using Tavrin.Notifications;

/// <summary>
/// Schedules the designer's local notifications on the phone's notification channel at every start, each
/// <see cref="PushNotificationData.Delay"/> hours later: an unknown id is sent, a scheduled one moved, a delivered one
/// cancelled and sent anew, and nothing is done while notifications are unavailable.
/// </summary>
public class PushNotificationsSystem : GameSystem, IIniting
{
    public PushNotificationData[] pushNotifications = [];

    public string androidChannelId = "channel_id";

    public string androidChannelName = "Default Channel";

    public string androidDescription = "Generic notifications";

    public string androidSmallIconId = "icon_small";

    public string androidLargeIconId = "icon_large";

    public void OnInit()
    {
        CreateAndroidNotificationChannel();
        CreateAndroidNotifications();
    }

    public void CreateAndroidNotificationChannel() =>
        AndroidLocalNotifications.RegisterChannel(androidChannelId, androidChannelName, androidDescription, AndroidLocalNotifications.DefaultImportance);

    public void CreateAndroidNotifications()
    {
        foreach (var data in pushNotifications)
        {
            var fireTime = new DateTimeOffset(WallClock.UtcNow).AddHours(data.Delay);
            var notification = new LocalNotification(data.Title, data.Description, androidSmallIconId, androidLargeIconId, fireTime);
            Debug.Log("Created an android push notification at " + fireTime.ToLocalTime().ToString(System.Globalization.CultureInfo.InvariantCulture) + "!");
            switch (AndroidLocalNotifications.CheckStatus(data.Id))
            {
                case LocalNotificationStatus.Unknown:
                    AndroidLocalNotifications.SendWithExplicitId(notification, androidChannelId, data.Id);
                    break;
                case LocalNotificationStatus.Scheduled:
                    AndroidLocalNotifications.UpdateScheduled(data.Id, notification, androidChannelId);
                    break;
                case LocalNotificationStatus.Delivered:
                    AndroidLocalNotifications.Cancel(data.Id);
                    AndroidLocalNotifications.SendWithExplicitId(notification, androidChannelId, data.Id);
                    break;
            }
        }
    }
}
