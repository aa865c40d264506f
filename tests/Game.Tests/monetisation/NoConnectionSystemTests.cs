/*
 * Tests the pause that NoConnectionSystem imposes when the network goes, using a faked
 * reachability check and stepped time. StartOffline starts the hub online, fetches the remote
 * switch and only then cuts the link, so the pause is still ahead when a test begins. From there
 * the tests follow it from the periodic check to its lifting, and try what holds it back or ends
 * it early: no-ads ownership, the remote switch and a running interaction.
 */
using Brannoc;
using Game.Tests.Monetisation.Support;

namespace Game.Tests.Monetisation;

public sealed class NoConnectionSystemTests : AdsHubTest
{
    private bool online = true;
    private int pauses;

    private void StartOffline(Action<PlayerData>? prepare = null)
    {
        // The lambda reads the field at each call, so a test changes the network just by assigning
        // online.
        NoConnectionSystem.IsReachable = () => online;
        StartHub(prepare);
        NoConnectionSystem.OnConnectionPause.Add(() => pauses++);
        Fetch(("NOINTERNET_PAUSE", "true"));
        online = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OfflineThePanelSlidesInAtTheNextCheckAndTheNetworksReturnLiftsItWithinTenSeconds(bool minigame)
    {
        StartOffline();
        Game.IsPlayingMinigame = minigame;
        // In a minigame the panel opens and the pause is counted, yet the game state stays
        // Gameplay.
        var paused = minigame ? EGamestate.Gameplay : EGamestate.Pause;
        Assert.True(Player.IsPausedWithoutInternet);

        // With the 0.25 s stepped by Fetch this makes 9.75 s, just short of the ten-second check;
        // the next half second passes it.
        Engine.StepSeconds(9.5);
        Assert.False(NoConnectionScreen.IsOpen);
        Engine.StepSeconds(0.5);

        Assert.True(NoConnectionScreen.IsOpen);
        Assert.True(NoConnectionScreen.mainPanel!.GameObject.ActiveSelf);
        Assert.Equal(1, pauses);
        Assert.Equal(paused, Bootstrap.GetCurrentGamestate());

        // The check goes on in the paused state: still offline, nothing changes; online, the next check lifts it.
        Engine.StepSeconds(10);
        Assert.Equal(1, pauses);
        online = true;
        Engine.StepSeconds(10);
        Assert.False(NoConnectionScreen.IsOpen);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        // IsOpen turns false first; the panel object gets up to a second more before it must be
        // inactive.
        Engine.StepSeconds(1);
        Assert.False(NoConnectionScreen.mainPanel.GameObject.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ANoAdsOwnerIsNeverPausedAndNobodyIsWithoutTheRemoteSwitch()
    {
        StartOffline(player => player.IsNoAdsEnabled = true);
        Engine.StepSeconds(25);
        Assert.Equal(0, pauses);

        // Ownership is taken away again so that only the remote switch can hold the pause back; 25
        // s spans two checks.
        Player.IsNoAdsEnabled = false;
        Fetch(("NOINTERNET_PAUSE", "false"));
        Engine.StepSeconds(25);
        Assert.Equal(0, pauses);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APauseWhoseReasonGoesWhileOfflineIsLiftedAtOnce(bool noAds)
    {
        StartOffline();
        Engine.StepSeconds(10);
        Assert.Equal(EGamestate.Pause, Bootstrap.GetCurrentGamestate());

        // A restored no-ads purchase, or values fetched before the link dropped, turn the pause off.
        if (noAds)
            Player.IsNoAdsEnabled = true;
        else
            Fetch(("NOINTERNET_PAUSE", "false"));
        // One frame is enough, so lifting a pause that has lost its reason does not wait for the
        // next ten-second check.
        Engine.Step();

        Assert.False(NoConnectionScreen.IsOpen);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void WhileThePlayerInteractsThePauseWaitsAndComesTheFrameTheInteractionEnds()
    {
        StartOffline();
        Game.IsInteracting = true;
        // The check at ten seconds has passed, so the pause is due but held back. It then comes in
        // a single step, not at the next check around twenty seconds.
        Engine.StepSeconds(15);
        Assert.Equal(0, pauses);

        Game.IsInteracting = false;
        Engine.Step();

        Assert.Equal(1, pauses);
        Assert.Equal(EGamestate.Pause, Bootstrap.GetCurrentGamestate());
    }
}
