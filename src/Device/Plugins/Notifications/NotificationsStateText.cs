using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Device.Plugins.Notifications;

/// <summary>
/// The state file's text: the held notifications as an indented JSON array of their records, member by member in
/// the record's order, as the reflective serializer writes them (without its first-use cost on the calling thread).
/// </summary>
internal static class NotificationsStateText
{
    public static string Of(IEnumerable<ScheduledNotification> notifications)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartArray();
            foreach (var held in notifications)
            {
                writer.WriteStartObject();
                writer.WriteNumber(nameof(ScheduledNotification.Id), held.Id);
                writer.WriteString(nameof(ScheduledNotification.Channel), held.Channel);
                writer.WriteString(nameof(ScheduledNotification.Title), held.Title);
                writer.WriteString(nameof(ScheduledNotification.Text), held.Text);
                writer.WriteString(nameof(ScheduledNotification.SmallIcon), held.SmallIcon);
                writer.WriteString(nameof(ScheduledNotification.LargeIcon), held.LargeIcon);
                writer.WriteString(nameof(ScheduledNotification.FireTime), held.FireTime);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
