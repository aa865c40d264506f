/*
 * Checks when in-game notification popups may open and how push reminders are scheduled on a
 * simulated phone. Each test starts the floor through StartNotifications, which parks the
 * reminders in pending; ConfigureScene sets up their handover to the push system and builds the
 * popup screen. Upgrade raises the static upgrade event by hand to prompt a popup. The phone tests
 * create the Phone before the start, and it shares the test's Calendar, so fire times can be
 * compared with StartDate.
 */
using Brannoc;
using Device;
using Device.Plugins.Notifications;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Monetisation.Notifications;

public sealed class NotificationsTests : FloorTest
{
    private NotificationsSystem Notifications => Bootstrap.GetSystem<NotificationsSystem>();

    private NotificationsScreenUI Popup => UIManager.GetUIScreen<NotificationsScreenUI>();

    /// <summary>
    /// The first upgrade falls inside the five seconds and is dropped, not queued: stepping 5.1
    /// seconds opens nothing. The same upgrade then opens the Printing popup, and the main button
    /// closes it and frees the player. After the pre-prestige event the next upgrade is refused
    /// again.
    /// </summary>
    [Fact]
    public void RequestsAreRefusedForFiveSecondsAfterStartAndAfterAPrestigeBegins()
    {
        StartNotifications();
        Upgrade("Money Factory");
        Engine.StepSeconds(5.1);
        Assert.False(Popup.IsOpen || Notifications.IsQueued);

        Upgrade("Money Factory");
        Assert.True(Popup.IsOpen && Game.IsInteracting);
        Assert.Equal(ENotificationType.Printing, Popup.ShownType);
        Popup.mainButton!.Press();
        Assert.False(Popup.IsOpen || Game.IsInteracting);
        Assert.Equal(HapticPattern.Success, Haptics.LastPattern);

        BankSystem.OnBankPrePrestige.Invoke();
        Upgrade("Loans Department");
        Assert.False(Popup.IsOpen);
    }

    [Fact]
    public void WhileTheGameIsBusyOneSlotKeepsTheLatestRequestUntilTheFirstFreeFrame()
    {
        StartNotifications();
        Engine.StepSeconds(5.1);
        Game.IsRobberyInProgress = true;

        Upgrade("Loans Department");
        Notifications.ShowNotification(ENotificationType.LoansTutorial);
        Upgrade("Gold Bars I");
        Engine.Step();
        Assert.Equal(ENotificationType.LoansTutorial, Notifications.QueuedNotification);
        Assert.False(Popup.IsOpen);

        Game.IsRobberyInProgress = false;
        Engine.Step();
        Assert.True(Popup.IsOpen && Game.IsInteracting);
        Assert.Equal(ENotificationType.LoansTutorial, Popup.ShownType);
        Assert.False(Notifications.IsQueued);
        Assert.Equal("tutorial title", Popup.titleText!.Value);
    }

    /// <summary>
    /// The held reminder fires at StartDate plus 24 plus the given hours: -2 gives 22 hours ahead,
    /// still Scheduled, and -30 gives 6 hours ago, Delivered. Null holds nothing, so the status is
    /// Unknown. In each case the start leaves one reminder with id 7, due 24 hours after StartDate.
    /// </summary>
    [Theory]
    [InlineData(null, "Unknown")]
    [InlineData(-2, "Scheduled")]
    [InlineData(-30, "Delivered")]
    public void EachStartPushesAReminderItsDelayIntoTheFutureWhateverThePhoneHeld(int? heldHoursAgoFired, string statusBefore)
    {
        using var phone = new Phone(new PhoneOptions { Time = Calendar, Delays = Device.Threading.PluginDelays.None });
        if (heldHoursAgoFired is { } hours)
            Hold(phone, 7, StartDate.AddHours(24 + hours));
        Assert.Equal(statusBefore, phone.Notifications.StatusOf(7).ToString());

        StartNotifications(new PushNotificationData { Id = 7, Delay = 24, Title = "Back", Description = "Come back" });

        var held = Assert.Single(phone.Notifications.Notifications);
        Assert.Equal((7, "Back", StartDate.AddHours(24)), (held.Id, held.Title, held.FireTime));
        Assert.Equal(NotificationStatus.Scheduled, phone.Notifications.StatusOf(7));
        Assert.Equal("channel_id", Assert.Single(phone.Notifications.Channels).Id);
    }

    /// <summary>
    /// With notifications unavailable the reminder is not held by the phone, yet the channel is
    /// registered.
    /// </summary>
    [Fact]
    public void UnavailableNotificationsAreLeftAloneAndAnEmptyListStillRegistersTheChannel()
    {
        using var phone = new Phone(new PhoneOptions { Time = Calendar, Delays = Device.Threading.PluginDelays.None });
        phone.Notifications.Unavailable = true;

        StartNotifications(new PushNotificationData { Id = 3, Delay = 1 });

        Assert.Empty(phone.Notifications.Notifications);
        Assert.Single(phone.Notifications.Channels);
    }

    /// <summary>
    /// Puts an older reminder on the phone through the plugin's static Java calls, under the
    /// channel id the game uses; the fire time goes over as Unix milliseconds.
    /// </summary>
    private static void Hold(Phone phone, int id, DateTimeOffset fireTime)
    {
        using var notifications = new Device.Java.JavaClass(LocalNotificationsPlugin.ClassName);
        notifications.CallStatic("registerChannel", "channel_id", "Default Channel", "", 3);
        notifications.CallStatic("send", id, "channel_id", "Old", "", "", "", fireTime.ToUnixTimeMilliseconds());
    }

    private void Upgrade(string title)
    {
        var upgrade = Inactive(title).AddComponent<UpgradeComponent>();
        upgrade.title = title;
        UpgradeComponent.OnUpgraded.Invoke(upgrade);
    }

    private void StartNotifications(params PushNotificationData[] reminders)
    {
        // Must be set before StartFloor, because the scene setup takes the reminders from this
        // field.
        pending = reminders;
        StartFloor(typeof(MonetisationFloorLinks), typeof(NotificationsSystem), typeof(PushNotificationsSystem));
    }

    private PushNotificationData[] pending = [];

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.NotificationsShared, typeof(NotificationsScreenUI), screen =>
        {
            var popup = (NotificationsScreenUI)screen;
            popup.mainAnchor = UiParts.Element("Anchor", popup.Transform.GetChild(0));
            popup.mainButton = UiParts.MakeButton("Continue", popup.mainAnchor);
            popup.titleText = new GameObject("Title").AddComponent<Text>();
            popup.titleText.Transform.SetParent(popup.mainAnchor, false);
            popup.notificationsList = [new NotificationData { NotificationType = ENotificationType.LoansTutorial, Name = "tutorial title" }];
        });
        gameplay.WithScreens(EGamestate.NotificationsShared);
        scene.Extra = () => EngineObject.FindObjectsByType<PushNotificationsSystem>(true).Single().pushNotifications = pending;
    }
}
