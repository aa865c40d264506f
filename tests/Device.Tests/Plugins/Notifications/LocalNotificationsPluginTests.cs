/*
 * Checks that scheduled notifications are kept in a state file, and what happens when that file
 * cannot be written or read. Notifications are sent, updated and cancelled through the plugin's
 * Java class, and the results are read from phone.Notifications. UseStateFile has to be called on
 * each new phone, since it both loads what the file holds and names where changes are saved. Every
 * test has its own temporary folder.
 */
using Device.Java;
using Device.Plugins.Notifications;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Notifications;

public sealed class LocalNotificationsPluginTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("notifications-").FullName;
    private Phone phone = TestPhone.Create();

    public void Dispose()
    {
        phone.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string StateFile => Path.Combine(folder, "notifications.json");

    [Fact]
    public void ScheduledNotificationsAndTheirFireTimesSurviveARestart()
    {
        // This is 123 ms into the year 2100 in UTC: far enough ahead to stay scheduled, with
        // milliseconds that show whether the file keeps them.
        var fire = DateTimeOffset.FromUnixTimeMilliseconds(4_102_444_800_123);
        phone.Notifications.UseStateFile(StateFile);
        using (var cls = new JavaClass(LocalNotificationsPlugin.ClassName))
        {
            cls.CallStatic("registerChannel", "daily", "Daily", "", 3);
            cls.CallStatic("send", 4, "daily", "Title", "Text", "small", "large", fire.ToUnixTimeMilliseconds());
            cls.CallStatic("send", 5, "daily", "Other", "", "small", "", fire.ToUnixTimeMilliseconds());
            cls.CallStatic("cancel", 5);
        }

        // A restart is a new phone on the same file. The field is replaced, so Dispose later
        // cleans up the new phone.
        phone.Dispose();
        phone = TestPhone.Create();
        phone.Notifications.UseStateFile(StateFile);

        var held = Assert.Single(phone.Notifications.Notifications);
        Assert.Equal((4, "daily", "Title", fire), (held.Id, held.Channel, held.Title, held.FireTime));
        Assert.Equal(NotificationStatus.Scheduled, phone.Notifications.StatusOf(4));
        // Cancelling has to reach the file too, or number 5 would come back here as scheduled.
        Assert.Equal(NotificationStatus.Unknown, phone.Notifications.StatusOf(5));
    }

    /// <summary>A directory where the state file's temporary copy goes makes every save fail.</summary>
    [Fact]
    public void AChangeTheStateFileCannotKeepIsAJavaExceptionAndIsUndone()
    {
        phone.Notifications.UseStateFile(StateFile);
        using var cls = new JavaClass(LocalNotificationsPlugin.ClassName);
        cls.CallStatic("registerChannel", "daily", "Daily", "", 3);
        cls.CallStatic("send", 4, "daily", "Title", "Text", "small", "large", 4_102_444_800_000L);
        var before = phone.Notifications.Notifications;
        // Made only now, because the channel and the first notification must still be saved
        // normally.
        Directory.CreateDirectory(Path.Combine(folder, ".notifications.json.tmp"));

        // An add, a change and a removal each fail in turn, and the comparison below shows that
        // none of them left a mark in memory.
        Assert.Throws<JavaException>(() => cls.CallStatic("send", 5, "daily", "New", "", "small", "", 4_102_444_800_000L));
        Assert.Throws<JavaException>(() => cls.CallStatic("update", 4, "daily", "Changed", "", "small", "", 4_102_444_800_000L));
        Assert.Throws<JavaException>(() => cls.CallStatic("cancel", 4));

        Assert.Equal(before, phone.Notifications.Notifications);
    }

    /// <summary>
    /// The cases go from broken JSON through valid JSON of the wrong shape to entries with a
    /// missing field, a null title or a time that does not parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{}")]
    [InlineData("[null]")]
    [InlineData("[7]")]
    [InlineData("[{\"Id\":1}]")]
    [InlineData("[{\"Id\":1,\"Channel\":\"daily\",\"Title\":null,\"Text\":\"\",\"SmallIcon\":\"\",\"LargeIcon\":\"\",\"FireTime\":\"2030-01-01T00:00:00+00:00\"}]")]
    [InlineData("[{\"Id\":1,\"Channel\":\"daily\",\"FireTime\":\"not a time\"}]")]
    public void AnUnreadableStateFileIsSetAsideAndNothingIsHeld(string text)
    {
        File.WriteAllText(StateFile, text);

        phone.Notifications.UseStateFile(StateFile);

        Assert.Empty(phone.Notifications.Notifications);
        // The bad file is kept under another name, which leaves the usual path free and its
        // content open to inspection.
        Assert.True(File.Exists(StateFile + ".corrupt"));
        Assert.False(File.Exists(StateFile));
    }
}
