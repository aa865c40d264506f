using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The program's scene: each finished minigame's floor event leads to its minigame, played by the bot through the input feed, its reward and back to the floor.</summary>
public sealed class MinigameErrandTests : LoadedGameTest
{
    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    public static TheoryData<EGamestate> Finished => [EGamestate.CollectionMinigame, EGamestate.PrintingMinigame, EGamestate.LoansMinigame, EGamestate.CountingMinigame, EGamestate.SafesMinigame];

    [Theory]
    [MemberData(nameof(Finished))]
    public void TheBotPlaysTheMinigameOfAFloorEventToItsRewardAndBack(EGamestate kind)
    {
        Player.TutorialStage = 5;
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        // The scene's first cooldown, and the minigame's own drawn from its remote cooldown.
        for (var second = 0; second < 400 && launcher.CheckGates(kind) != MinigameGate.Open; second++)
            Session.Engine.StepSeconds(1);
        var claimed = new List<(EGamestate, int)>();
        MinigamesSystem.OnRewardClaimed += (state, reward) => claimed.Add((state, reward));
        var bot = new SimulationBot(new MinigameErrand(), new CountingSafesErrand());
        var money = Player.ItemData[0];

        RaiseFloorEvent(kind);
        Assert.True(launcher.CurrentMinigame);
        var seen = false;
        for (var frame = 0; frame < 60 * 120 && claimed.Count == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
            seen |= Bootstrap.GetCurrentGamestate() == kind;
        }
        Session.Engine.StepSeconds(2);

        Assert.True(seen);
        var (state, reward) = Assert.Single(claimed);
        Assert.Equal(kind, state);
        Assert.True(reward > 0);
        Assert.Equal(money + reward, Player.ItemData[0]);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.False(launcher.CurrentMinigame);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
        Assert.Empty(Log.Messages(LogSeverity.Error));
    }

    private static void RaiseFloorEvent(EGamestate kind)
    {
        switch (kind)
        {
            case EGamestate.CollectionMinigame:
                CollectionSystem.OnCollectorsCalled.Invoke();
                break;
            case EGamestate.PrintingMinigame:
                StockpileComponent.OnDonatedItems.Invoke();
                break;
            case EGamestate.LoansMinigame:
                LoansSystem.OnLoanAccepted.Invoke();
                break;
            case EGamestate.CountingMinigame:
                GrabComponent.OnPlayerStackFilled.Invoke();
                break;
            case EGamestate.SafesMinigame:
                DropzoneSystem.OnPlayerDeposit.Invoke();
                break;
        }
    }
}
