using Brannoc;
using Game.Tests.Monetisation.Support;
using Kestle;

namespace Game.Tests.Monetisation;

/// <summary>A fullscreen ad that pauses the game in the frame the ad-break screen opens: the break is kept, not lost.</summary>
public sealed class AdBreakUnderAnAdTests : AdsHubTest
{
    public enum Order
    {
        VideoAfterTheScreen,
        InterstitialAfterTheScreen,
        ScreenUnderAVideo,
    }

    [Theory]
    [InlineData(Order.VideoAfterTheScreen)]
    [InlineData(Order.InterstitialAfterTheScreen)]
    [InlineData(Order.ScreenUnderAVideo)]
    public void TheBreakScreenClosedByTheAdsPauseOpensAgainInPlayAndItsButtonPaysOnce(Order order)
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch(AdsOn);
        var paid = new List<int>();
        InterstitialBreakScreen.OnRewardClaimed.Add(paid.Add);
        var interstitial = order == Order.InterstitialAfterTheScreen;
        Action display = interstitial ? Ads.DisplayInterstitial : Ads.DisplayVideo;
        Action end = interstitial ? Ads.CloseInterstitial : Ads.SucceedVideo;

        if (order == Order.ScreenUnderAVideo)
        {
            // The ad's report came first in the frame; the countdown's last step opens the screen after it.
            display();
            BreakScreen.Init(SdkSystem.AdBreakReward, SdkSystem.ClassicPlacement);
        }
        else
        {
            Assert.True(Hub.ShowInterstitialBase(SdkSystem.ClassicPlacement, isIgnoringTimer: true));
            for (var frame = 0; frame < 600 && !BreakScreen.IsOpen; frame++)
                Engine.Step();
            Assert.True(BreakScreen.IsOpen);
            display();
        }
        Engine.Step();
        Assert.Equal(EGamestate.Pause, Bootstrap.GetCurrentGamestate());
        Assert.Equal(order == Order.ScreenUnderAVideo, BreakScreen.IsOpen);

        end();
        Engine.Step();
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.True(BreakScreen.IsOpen);
        Assert.Empty(paid);

        BreakScreen.button!.Press();
        Assert.Equal([InterstitialBreakScreen.PaidReward], paid);
        Assert.False(BreakScreen.IsOpen);

        // The claim's own interstitial pauses and resumes play without bringing the paid break back.
        Ads.DisplayInterstitial();
        Engine.Step();
        Ads.CloseInterstitial();
        Engine.Step();
        Assert.False(BreakScreen.IsOpen);
        Assert.Single(paid);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }
}
