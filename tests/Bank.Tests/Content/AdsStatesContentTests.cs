using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The scene's states keep the ads hub and the no-connection pause running wherever play can be paused or a minigame runs.</summary>
public sealed class AdsStatesContentTests : LoadedGameTest
{
    [Fact]
    public void GameplayPauseAndEveryMinigameStateEndWithTheHubsStateAndTheNoConnectionPause()
    {
        var setups = EngineObject.FindObjectsByType<GameStateSetuper>(includeInactive: true);
        var checkedStates = setups.Where(s => s.Type is EGamestate.Gameplay or EGamestate.Pause || (int)s.Type is >= 200 and <= 205).ToList();

        Assert.Contains(checkedStates, s => (int)s.Type >= 200);
        foreach (var setup in checkedStates)
        {
            Assert.True(setup.useAdditionalStates, $"{setup.Type} has no sub-states");
            Assert.Contains(EGamestate.Common, setup.additionalStatesInTheEnd);
            Assert.Contains(EGamestate.NoConnection, setup.additionalStatesInTheEnd);
        }
    }
}
