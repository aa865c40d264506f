/*
 * Plays the collection minigame with one held finger, then launches it a second time. The first
 * play runs frame by frame until the reward screen shows, with the finger kept down, so the first
 * bag overfills and bursts. The reward screen is then pressed through, and the refilled case is
 * compared with the pack count taken before the first touch.
 */
using System.Numerics;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Minigames;

/// <summary>The collection minigame of the program's scene, played through the input feed.</summary>
public sealed class CollectionMinigameTests : LoadedGameTest
{
    private const int Finger = 5;

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    private static CollectionMinigame Minigame => Bootstrap.GetSystem<CollectionMinigame>();

    private static MinigamesScreenUI Screen => UIManager.GetUIScreen<MinigamesScreenUI>();

    [Fact]
    public void HoldingWithoutAPauseBurstsTheFirstBagAfterItsCapacityPlusOneAndTheNextPlayRefillsTheCase()
    {
        Player.TutorialStage = 5;
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        launcher.LaunchMinigame(EGamestate.CollectionMinigame, true);
        Session.Engine.StepSeconds(1);
        var moneyCase = Minigame.moneyCase!;
        var packs = moneyCase.CurrentCash.Count;
        Input.Feed.TouchBegan(Finger, new Vector2(300, 300));
        var capacity = 0;
        // The cap of 1800 frames turns a play that does not end into a failed assertion instead of
        // a hang.
        for (var frame = 0; frame < 60 * 30 && !Screen.IsScreenShown; frame++)
        {
            // Sampled before each step because the bag may be gone after it bursts; the last live
            // bag's capacity is kept.
            if (Minigame.CurrentBag is { } bag && bag)
                capacity = bag.Capacity;
            Session.Engine.Step();
        }
        Input.Feed.TouchEnded(Finger, new Vector2(300, 300));

        Assert.True(Screen.IsScreenShown);
        Assert.Equal((0, 1), (Minigame.BagsTaken, Minigame.BagsBurst));
        Assert.InRange(capacity, 4, 6);
        // The pack that bursts the bag has left the case too: a capacity of 5 costs 6 packs.
        Assert.Equal(packs - capacity - 1, moneyCase.CurrentCash.Count);

        Session.Engine.StepSeconds(3.5);
        Screen.nothanksButton!.Press();
        Session.Engine.StepSeconds(0.5);
        Screen.claimButton!.Press();
        Session.Engine.StepSeconds(2);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        launcher.DebugLaunchMinigame();
        Session.Engine.StepSeconds(1);

        // Distinct exposes a pack put back twice, and the active count exposes one put back but
        // still hidden.
        Assert.Equal(packs, moneyCase.CurrentCash.Distinct().Count());
        Assert.Equal(packs, moneyCase.CurrentCash.Count(p => p.ActiveSelf));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
