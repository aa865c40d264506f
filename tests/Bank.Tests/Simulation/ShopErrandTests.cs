using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The bot's look at the shop when a minigame's curtain falls over the open shop and takes its close tap.</summary>
public sealed class ShopErrandTests : LoadedGameTest
{
    [Fact]
    public void AShopLeftOpenUnderAMinigameIsClosedOnceTheMinigameIsClaimed()
    {
        var data = Bootstrap.GetSystem<PlayerGameData>();
        data.PlayerData.TutorialStage = 5;
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        var shop = ShopSystem.i!.Screen;
        var claimed = 0;
        MinigamesSystem.OnRewardClaimed += (_, _) => claimed++;
        var bot = new SimulationBot(new MinigameErrand(), new CountingSafesErrand(), new ShopErrand());
        for (var frame = 0; frame < 60 * 200 && !shop.IsOpen; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }
        Assert.True(shop.IsOpen);

        // The safes minigame over the open shop: only a forced launch starts one there now, as the gates wait while the shop holds the floor.
        launcher.LaunchMinigame(EGamestate.SafesMinigame, isForced: true);
        for (var frame = 0; frame < 60 * 120 && claimed == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }
        Assert.Equal(1, claimed);
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }

        Assert.False(shop.IsOpen);
        Assert.False(data.GameData.IsShopMenuOpen);
        Assert.False(data.GameData.IsInteracting);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
