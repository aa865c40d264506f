using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Monetisation.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Minigames;

/// <summary>The ads hub beside the minigame launcher: a video over a minigame stops time but keeps its state, and ad breaks wait until the floor is back.</summary>
public sealed class MinigameAdsTests : MinigamesFloorTest
{
    private readonly FakeHubAds hubAds = new();

    public MinigameAdsTests() => SdkSystem.Ads = hubAds;

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        base.ConfigureScene(scene, gameplay);
        scene.Screen(EGamestate.Pause);
        gameplay.Allow(EGamestate.Pause);
        scene.State(EGamestate.Pause).Allow(EGamestate.Gameplay);
    }

    [Fact]
    public void AVideoOverTheMinigameAndItsRewardPanelStopsTimeAndEndsBackInTheMinigamesStateAndOnTheFloorInPlay()
    {
        StartMinigames();
        MakeStorage(MakeRecord(ItemType.Cash), level: 3);
        PlayUntilPrepared();
        Assert.True(Sdk.IsGameBusy());

        // While it plays, and on its reward panel: the launcher's state stays, so the minigame goes on where it was.
        foreach (var onPanel in new[] { false, true })
        {
            if (onPanel)
                FinishPlay();
            hubAds.DisplayVideo();
            Engine.Step();
            Assert.Equal((0f, EGamestate.PrintingMinigame), (Time.TimeScale, Bootstrap.GetCurrentGamestate()));
            hubAds.SucceedVideo();
            Engine.Step();
            Assert.Equal((1f, EGamestate.PrintingMinigame), (Time.TimeScale, Bootstrap.GetCurrentGamestate()));
            Assert.True(Sdk.IsGameBusy());
        }
        Assert.True(Game.IsMinigameEndScreenOpen);

        Engine.StepSeconds(3);
        Screen.nothanksButton!.Press();
        Screen.claimButton!.Press();
        Engine.StepSeconds(1);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.False(Sdk.IsGameBusy());

        // On the floor the same video pauses the game and hands it back to play.
        hubAds.DisplayVideo();
        Engine.Step();
        Assert.Equal((0f, EGamestate.Pause), (Time.TimeScale, Bootstrap.GetCurrentGamestate()));
        hubAds.SucceedVideo();
        Engine.Step();
        Assert.Equal((1f, EGamestate.Gameplay), (Time.TimeScale, Bootstrap.GetCurrentGamestate()));
        Assert.Empty(Errors);
    }
}
