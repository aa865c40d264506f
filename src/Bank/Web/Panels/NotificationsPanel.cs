using System.Text.Json;
using Bank.Web.Server;
using Device.Plugins.Notifications;

namespace Bank.Web.Panels;

/// <summary>
/// The local notifications side of the developer panel (--dev): publishes what the phone holds (id, title, text,
/// fire time and status) after every change. Any thread.
/// </summary>
internal sealed class NotificationsPanel
{
    public const string Topic = "notifications";

    private readonly PageHub hub;
    private readonly LocalNotificationsPlugin notifications;

    public NotificationsPanel(PageHub hub, LocalNotificationsPlugin notifications)
    {
        this.hub = hub;
        this.notifications = notifications;
        notifications.Changed += Publish;
        Publish();
    }

    private void Publish()
    {
        hub.Publish(Topic, JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = Topic,
            channels = notifications.Channels.Select(c => c.Id),
            scheduled = notifications.Notifications.Select(n => new
            {
                id = n.Id,
                channel = n.Channel,
                title = n.Title,
                text = n.Text,
                fireTime = n.FireTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                status = notifications.StatusOf(n.Id).ToString(),
            }),
        }));
    }
}
