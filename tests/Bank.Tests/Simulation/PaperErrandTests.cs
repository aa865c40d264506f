/*
 * Raises the Money Factory upgrade, gives the paper pile 20 game seconds to fill, then runs a bot
 * with only the paper and carrying errands until sheets are donated and none are left in hand.
 */
using Bank.Simulation;
using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The bot's paper run at the money factory, which is what puts the player's paper on a stockpile.</summary>
public sealed class PaperErrandTests : LoadedGameTest
{
    [Fact]
    public void TheBotCarriesSheetsFromThePaperPileToThePrinterInputAndKeepsNone()
    {
        OpenStages(3);
        EngineObject.FindObjectsByType<UpgradeComponent>().Single(upgrade => upgrade.GetTitle() == "Money Factory").ProgressUpgrade(true);
        var floor = new BotFloor();
        Session.Engine.StepSeconds(20);
        Assert.True(floor.Factory.TryPaperPile(default, out _, out var held) && held >= PaperErrand.MinPile, "the paper pile filled");
        var donated = 0;
        StockpileComponent.OnDonatedItems += () => donated++;
        var bot = new SimulationBot(new PaperErrand(), new CarryingErrand());
        var carriedPaper = 0;

        // Gives up after 60 * 90 = 5400 frames. A donation alone does not end the loop, because
        // sheets still carried have to be put down too.
        for (var frame = 0; frame < 60 * 90 && (donated == 0 || carriedPaper > 0); frame++)
        {
            bot.Act();
            Session.Engine.Step();
            carriedPaper = floor.Player.Refresh() ? floor.Player.PaperCarried : 0;
        }

        Assert.True(donated > 0, "no sheet of the player's reached the printer");
        Assert.Equal(0, carriedPaper);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
