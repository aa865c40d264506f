using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Robbery;

/// <summary>The first bank with every stage open, played through many robberies on the simulated clock.</summary>
public sealed class RobberyRunTests : LoadedGameTest
{
    private const int Robberies = 50;
    private const float LongestHold = 60f;

    [Fact]
    public void FiftyRobberiesAtEverySafetyLevelNeverHoldTheFloorLongerThanAMinuteNorTakeMoneyBelowZero()
    {
        OpenStages(4);
        var records = Bootstrap.GetSystem<PlayerGameData>();
        var (player, game) = (records.PlayerData, records.GameData);
        player.TutorialStage = 9;
        var robbery = Bootstrap.GetSystem<RobberySystem>();
        var security = Bootstrap.GetSystem<SecuritySystem>();
        game.NextRobberyDelay = 0f;
        var items = ItemsSystem.i!;
        var started = 0;
        var ended = new HashSet<string>();
        RobberySystem.OnRobberyBegan += () => started++;
        RobberySystem.OnRobberyRepelled += () => ended.Add("repelled");
        RobberySystem.OnPoliceCalled += () => ended.Add("police");
        Func<bool>[] flags =
        [
            () => game.IsRobberyInProgress, () => game.IsInteracting, () => game.IsCollectionInProgress,
            () => game.IsUpgradesMenuOpen, () => game.IsUpgradesHubMenuOpen, () => game.IsUpgradesShopMenuOpen,
            () => game.IsLoansMenuOpen, () => game.IsCollectionMenuOpen,
        ];
        var heldSince = new float[flags.Length];
        var wasRunning = false;
        var limit = Time.TimeSinceStart + Robberies * 60f;
        while (started < Robberies && Time.TimeSinceStart < limit)
        {
            if (!game.IsRobberyInProgress && wasRunning || started == 0 && !wasRunning)
            {
                // Between robberies: safes refilled, some money, and the next safety level in turn.
                foreach (var safe in StorageComponent.Hashset)
                    safe.SetAmount(20);
                if (items.GetItemAmount(ItemType.Salary) < 100)
                    items.AddItem(ItemType.Salary, 1000 * (started % 3));
                security.AdjustSafetyTo(started % 4);
            }
            wasRunning = game.IsRobberyInProgress;
            // Remote values arriving later would bring the long cooldown back.
            robbery.robberyCooldown = 3f;
            // Nobody plays minigames here: one launched by the idle player's grab would hold the floor.
            game.IsMinigamesEnabled = false;
            // Every fifth robbery at risk the player calls the police once the button is in.
            if (wasRunning && started % 5 == 0 && UIManager.GetUIScreen<RobberyScreenUI>().IsButtonShown())
            {
                player.IsNoRvsEnabled = true;
                UIManager.GetUIScreen<RobberyScreenUI>().PoliceButtonClicked();
                player.IsNoRvsEnabled = false;
            }
            Session.Engine.Step();
            var now = Time.TimeSinceStart;
            for (var i = 0; i < flags.Length; i++)
            {
                if (!flags[i]())
                    heldSince[i] = now;
                Assert.True(now - heldSince[i] <= LongestHold, $"Flag {i} held since {heldSince[i]:0.0} s, now {now:0.0} s.");
            }
            Assert.True(items.GetItemAmount(ItemType.Salary) >= 0);
        }
        Assert.Equal(Robberies, started);
        Assert.Equal(["police", "repelled"], ended.Order());
        Assert.True(robbery.GetMoneyTaken() > 0);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
        Assert.Empty(Log.Messages(LogSeverity.Error));
    }
}
