using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The bot's bonus-room visit beside the errands that free a held player.</summary>
public sealed class BonusRoomErrandTests : LoadedGameTest
{
    /// <summary>
    /// A popup that holds the player (here the stage unlock's notification) is dismissed before the bot heads for the
    /// room: the room's errand outranks the popup's, and a held player walks nowhere.
    /// </summary>
    [Fact]
    public void APopupHoldingThePlayerIsDismissedFirstAndTheFreeEntryFollows()
    {
        OpenStages(3);
        Session.Engine.StepSeconds(NotificationsSystem.CooldownSeconds + 1f);
        var notifications = Bootstrap.GetSystem<NotificationsSystem>();
        var bonus = Bootstrap.GetSystem<BonusroomSystem>();
        Assert.True(bonus.GetCurrentRoom() is { } room && room.GameObject.ActiveInHierarchy);
        notifications.ShowNotification(ENotificationType.Loans);
        Assert.True(notifications.Popup.IsOpen);
        var visits = 0;
        BonusroomSystem.OnBonusroomStart += () => visits++;
        var bot = new SimulationBot(new BonusRoomErrand(), new ShopErrand());

        for (var frame = 0; frame < 60 * 60 && visits == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }

        Assert.False(notifications.Popup.IsOpen);
        Assert.Equal(1, visits);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
