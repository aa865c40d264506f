using System.Numerics;
using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>
/// The program's scene: each finished minigame's floor event leads to its minigame, played by the bot through the
/// input feed, its reward and back to the floor, where the bot walks on at once (its first touch may land on the
/// curtain still fading out).
/// </summary>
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
        MinigameGatesOpening.Open(Session.Engine, Log, kind);
        var claimed = new List<(EGamestate, int)>();
        MinigamesSystem.OnRewardClaimed += (state, reward) => claimed.Add((state, reward));
        var walk = new WalkAway(() => claimed.Count > 0);
        var bot = new SimulationBot(new MinigameErrand(), new CountingSafesErrand(), walk);
        var money = Player.ItemData[0];

        // Asked off a minigame first, the errands lift their fingers and rest; the launch is seen in the next frame.
        for (var frame = 0; frame < 30; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }
        Assert.Equal("idle", bot.Goal);
        // An ad break that came up while the gates opened would come back over the floor after the minigame, and
        // this bot takes no ad breaks: it is put away first.
        UIManager.FindUIScreen<InterstitialBreakScreen>()?.Close();
        RaiseFloorEvent(kind);
        Assert.True(launcher.CurrentMinigame);
        bot.Act();
        Assert.Equal("playing a minigame", bot.Goal);
        Session.Engine.Step();
        var seen = false;
        for (var frame = 0; frame < 60 * 120 && claimed.Count == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
            seen |= Bootstrap.GetCurrentGamestate() == kind;
        }
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }

        Assert.True(seen);
        Assert.True(walk.Walked > 1.5f, $"the player walked {walk.Walked:0.00} after the minigame");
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

    /// <summary>Once <paramref name="when"/> holds, walks 3 units towards the floor's middle from where the player stood.</summary>
    private sealed class WalkAway(Func<bool> when) : IBotErrand
    {
        private Vector3? from;

        /// <summary>How far the player got from where the walk began.</summary>
        public float Walked { get; private set; }

        public int Priority => 0;

        public string Goal => "walking away";

        public bool Wants(BotFloor floor, out Vector3 target, out float reach)
        {
            (target, reach) = (default, 0.2f);
            if (!when())
                return false;
            var at = floor.Player.Position;
            from ??= at;
            Walked = Vector3.Distance(from.Value, at);
            target = from.Value + new Vector3(0f, 0f, from.Value.Z > 0f ? -3f : 3f);
            return true;
        }

        public void Arrived(BotFloor floor)
        {
        }
    }
}
