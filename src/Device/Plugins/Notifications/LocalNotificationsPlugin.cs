using System.Text.Json;
using Device.IO;
using Device.Java.Runtime;

namespace Device.Plugins.Notifications;

/// <summary>
/// The phone's local notifications, <see cref="ClassName"/>: static registerChannel(id, name, description,
/// importance), getStatus(id) (0 unknown, 1 scheduled, 2 delivered once its fire time has passed on the phone's
/// clock, 3 unavailable while <see cref="Unavailable"/>), send and update (id, channel, title, text, small icon,
/// large icon, fire time in Unix milliseconds) and cancel(id). Sending on an unregistered channel is an
/// IllegalArgumentException. The notifications are kept in a state file when one is given, so a restart keeps them.
/// </summary>
public sealed class LocalNotificationsPlugin : SimulatedPlugin
{
    public const string ClassName = "com.kestle.notifications.LocalNotifications";

    private readonly object gate = new();
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, ScheduledNotification> notifications = [];
    private string? stateFile;

    internal LocalNotificationsPlugin(PluginHost host)
        : base("local-notifications", host)
    {
    }

    /// <summary>Notifications are refused (status 3) while set, as on a phone where the user switched them off.</summary>
    public bool Unavailable { get; set; }

    /// <summary>Raised (on the calling thread) after every change of the notifications held.</summary>
    public event Action? Changed;

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (gate) return [.. channels.Values]; }
    }

    /// <summary>The notifications held, by id (delivered ones stay until cancelled).</summary>
    public IReadOnlyList<ScheduledNotification> Notifications
    {
        get { lock (gate) return [.. notifications.Values]; }
    }

    public NotificationStatus StatusOf(int id)
    {
        lock (gate)
        {
            if (Unavailable)
                return NotificationStatus.Unavailable;
            if (!notifications.TryGetValue(id, out var held))
                return NotificationStatus.Unknown;
            return held.FireTime <= Host.Time.GetUtcNow() ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
        }
    }

    /// <summary>Keeps the notifications in <paramref name="path"/>, reading what it holds now (an unreadable file is set aside).</summary>
    public void UseStateFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (gate)
        {
            stateFile = path;
            notifications.Clear();
            if (!File.Exists(path))
                return;
            try
            {
                foreach (var held in JsonSerializer.Deserialize<List<ScheduledNotification?>>(File.ReadAllText(path)) ?? [])
                    notifications[Validate(held).Id] = held!;
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException or IOException or UnauthorizedAccessException)
            {
                notifications.Clear();
                File.Move(path, path + ".corrupt", overwrite: true);
            }
        }
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        JavaType[] notification = [JavaType.Int, JavaType.String, JavaType.String, JavaType.String, JavaType.String, JavaType.String, JavaType.Long];
        yield return new JvmClassBuilder(ClassName)
            .StaticVoid("registerChannel", [JavaType.String, JavaType.String, JavaType.String, JavaType.Int], call =>
            {
                var channel = new NotificationChannel(call.RequireString(0, "id"), call.GetString(1) ?? "", call.GetString(2) ?? "", call.GetInt(3));
                lock (gate)
                    channels[channel.Id] = channel;
            })
            .Static("getStatus", JavaType.Int, [JavaType.Int], call => (int)StatusOf(call.GetInt(0)))
            .StaticVoid("send", notification, call => Hold(call, replace: false))
            .StaticVoid("update", notification, call => Hold(call, replace: true))
            .StaticVoid("cancel", [JavaType.Int], call =>
            {
                lock (gate)
                {
                    var id = call.GetInt(0);
                    if (!notifications.Remove(id, out var removed))
                        return;
                    Save(id, removed);
                }
                Changed?.Invoke();
            })
            .Build();
    }

    private void Hold(JvmCall call, bool replace)
    {
        var held = new ScheduledNotification(
            call.GetInt(0), call.RequireString(1, "channel"), call.GetString(2) ?? "", call.GetString(3) ?? "",
            call.GetString(4) ?? "", call.GetString(5) ?? "", DateTimeOffset.FromUnixTimeMilliseconds(call.GetLong(6)));
        lock (gate)
        {
            if (Unavailable)
                return;
            if (!channels.ContainsKey(held.Channel))
                throw new Java.JavaException(Java.JavaException.IllegalArgument, "No channel '" + held.Channel + "' is registered.");
            notifications.TryGetValue(held.Id, out var earlier);
            if (replace && earlier is null)
                return;
            notifications[held.Id] = held;
            Save(held.Id, earlier);
        }
        Changed?.Invoke();
    }

    // A held notification read back has every member; a missing one reads as null.
    private static ScheduledNotification Validate(ScheduledNotification? held) =>
        held is { Channel: not null, Title: not null, Text: not null, SmallIcon: not null, LargeIcon: not null }
            ? held
            : throw new InvalidDataException("a notification is null or lacks a member");

    // Under the lock, after the notification under this id changed from earlier (null: none): a change the file
    // cannot keep is undone and refused as the Java call's exception.
    private void Save(int id, ScheduledNotification? earlier)
    {
        if (stateFile is null)
            return;
        try
        {
            AtomicFile.WriteAllText(stateFile, NotificationsStateText.Of(notifications.Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (earlier is null)
                notifications.Remove(id);
            else
                notifications[id] = earlier;
            throw new Java.JavaException(Java.JavaException.Runtime, "The notification could not be stored: " + e.Message);
        }
    }
}
