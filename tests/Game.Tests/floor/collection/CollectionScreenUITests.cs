/*
 * Checks the collection panel: its countdown text, the choice of button, the animated reward
 * amount and the bubble over the zone. The tests drive the shared Panel through its public methods
 * and step the engine, since texts, tweens and cooldown ends advance with game time.
 * StartCollection has to come first in each test because it makes the panel available. Where the
 * system around the panel also has a say, as with the missing video, the test sets a face and
 * waits for the system to replace it.
 */
using System.Numerics;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Collection;

public sealed class CollectionScreenUITests : CollectionFloorTest
{
    [Theory]
    [InlineData(120, "01:59")]
    [InlineData(45, "00:44")]
    [InlineData(3, "00:02")]
    public void AFreshCooldownCountsDownFromOneSecondBelowItsLength(int seconds, string firstText)
    {
        StartCollection();

        Panel.ActivateCooldown(seconds);
        Engine.Step();
        var first = Panel.GetCountdownText();
        // Together with the step above this leaves less than half a second of the cooldown, so the
        // text has already reached 00:00 while time is still running.
        Engine.StepSeconds(seconds - 0.5);
        var lastSecond = Panel.GetCountdownText();

        Assert.Equal(firstText, first);
        Assert.Equal("00:00", lastSecond);
    }

    [Fact]
    public void TheCountdownChangesOnceASecondAndTheBubbleFollowsTheZone()
    {
        StartCollection();
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, -20);
        camera.Transform.LookAt(Vector3.Zero);
        var zone = MakeCollectionZone(new Vector3(2, 0, 1));
        Panel.ActivateCooldown(90);
        var texts = new List<string>();

        for (var frame = 0; frame < 150; frame++)
        {
            Engine.Step();
            // Records a text only when it differs from the previous one, so the list shows the
            // order of changes. A text that jumped back would add an extra entry and fail the
            // comparison.
            if (texts.Count == 0 || texts[^1] != Panel.GetCountdownText())
                texts.Add(Panel.GetCountdownText());
        }

        Assert.Equal(["01:29", "01:28", "01:27"], texts);
        var expected = camera.WorldToScreenPoint(zone.GetBubblePoint().Position);
        Assert.Equal(expected.X, Panel.bubbleRect!.Position.X, 0.01f);
        Assert.Equal(expected.Y, Panel.bubbleRect.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(CollectButtons.Claim)]
    [InlineData(CollectButtons.Advert)]
    [InlineData(CollectButtons.Waiting)]
    [InlineData(CollectButtons.NoAdvert)]
    [InlineData(CollectButtons.NoRvSkip)]
    public void AFaceShowsExactlyItsButton(CollectButtons face)
    {
        StartCollection();

        Panel.SetActiveButton(face);

        // The position in this array is cast to the face, so the buttons must be listed in the
        // numeric order of CollectButtons.
        var shown = new[] { Panel.claimButton, Panel.advertButton, Panel.waitingButton, Panel.noadvertButton, Panel.norvskipButton }
            .Select((button, index) => (Face: (CollectButtons)index, Shown: button!.GameObject.ActiveSelf))
            .Where(pair => pair.Shown)
            .Select(pair => pair.Face);
        Assert.Equal([face], shown);
    }

    /// <summary>
    /// Without a cooldown the claim face stays, whatever the video flags say. During one, a video
    /// that is not allowed gives NoAdvert and an allowed one gives Advert, unless video offers are
    /// removed, which gives NoRvSkip.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, CollectButtons.Claim)]
    [InlineData(false, true, true, CollectButtons.Claim)]
    [InlineData(true, false, false, CollectButtons.NoAdvert)]
    [InlineData(true, true, false, CollectButtons.Advert)]
    [InlineData(true, true, true, CollectButtons.NoRvSkip)]
    public void TheSkipButtonsLookFollowsTheVideoOnlyDuringACooldown(bool cooling, bool allowed, bool noVideos, CollectButtons expected)
    {
        StartCollection();
        Player.IsNoRvsEnabled = noVideos;
        Panel.SetActiveButton(CollectButtons.Claim);
        if (cooling)
            Panel.ActivateCooldown(60);

        Panel.UpdateAdvertButton(allowed);

        Assert.Equal(expected, Panel.GetActiveButton());
    }

    [Fact]
    public void DuringACooldownWithoutVideosTheSystemShowsTheNoAdvertFace()
    {
        StartCollection();
        Panel.ActivateCooldown(60);
        // Sets the wrong face on purpose. No video is ready, so the system has to correct it
        // within the 1.1 s that follow.
        Panel.SetActiveButton(CollectButtons.Advert);

        Engine.StepSeconds(1.1);

        Assert.Equal(CollectButtons.NoAdvert, Panel.GetActiveButton());
    }

    [Fact]
    public void ARewardShowsAtOnceFromNothingAndCountsDownToZeroInAFifthOfASecond()
    {
        StartCollection();
        Panel.Show();

        Panel.UpdateRewardPrice(130);
        Assert.Equal("130$", Panel.GetRewardText());
        Assert.Equal("claim_green", ClaimImage().Sprite);
        // The first amount appeared without a tween, but the drop to zero takes 0.2 s: after 0.1 s
        // the number lies strictly between 0 and 130, and after 0.25 s it has arrived.
        Panel.UpdateRewardPrice(0);
        Engine.StepSeconds(0.1);
        var halfway = Panel.GetShownAmount();
        Engine.StepSeconds(0.15);

        Assert.InRange(halfway, 1, 129);
        Assert.Equal("0$", Panel.GetRewardText());
        Assert.Equal("claim_gray", ClaimImage().Sprite);
    }

    [Fact]
    public void AParkedPanelShowsTheLatestRewardWhenItSlidesIn()
    {
        StartCollection();

        Panel.UpdateRewardPrice(40);
        Panel.UpdateRewardPrice(75);
        // While the panel is parked the text stays empty. On showing, the later 75 replaces the
        // 40; the two are not added up.
        Assert.Equal("", Panel.GetRewardText());
        Panel.Show();

        Assert.Equal("75$", Panel.GetRewardText());
    }

    [Fact]
    public void TheWaitingButtonShakesThePanelSidewaysAndDoesNothingElse()
    {
        StartCollection();
        Panel.Show();
        // Lets the slide-in finish first, so that rest is the panel's settled position and the
        // offsets below come from the shake alone.
        Engine.StepSeconds(1);
        var rest = Panel.mainPanel!.AnchoredPosition;
        var raised = 0;
        Panel.OnClaimClicked += () => raised++;
        Panel.OnAdvertClicked += () => raised++;
        Panel.SetActiveButton(CollectButtons.Waiting);

        Assert.True(Panel.waitingButton!.Press());
        var offsets = new List<Vector2>();
        for (var frame = 0; frame < 30; frame++)
        {
            Engine.Step();
            offsets.Add(Panel.mainPanel.AnchoredPosition - rest);
        }

        // The press is accepted, yet neither the claim nor the advert event may follow from it.
        Assert.Equal(0, raised);
        Assert.Contains(offsets, offset => MathF.Abs(offset.X) > 1f);
        Assert.All(offsets, offset => Assert.Equal(0f, offset.Y, 0.001f));
    }

    /// <summary>Guards the earlier cooldown's end routine that ended a later cooldown early.</summary>
    [Fact]
    public void ANewCooldownOrASkipReplacesTheEndOfTheEarlierCooldown()
    {
        StartCollection();
        var ended = 0;
        Panel.OnCooldownEnded += () => ended++;

        Panel.ActivateCooldown(10);
        Engine.StepSeconds(2);
        Panel.ActivateCooldown(60);
        // Now 11 s have passed since the first cooldown began. Its end was due at 10 s, while the
        // second one, started at 2 s, runs until 62 s.
        Engine.StepSeconds(9);
        Assert.True(Panel.IsOnCooldown());

        Panel.EndCooldownAfter(0);
        Engine.Step();
        Assert.Equal(1, ended);
        // The skip has used up one end event. This cooldown must last its full 20 s, so it is
        // still on after 19 s and over after 20.1 s, which brings the count to 2.
        Panel.ActivateCooldown(20);
        Engine.StepSeconds(19);
        Assert.True(Panel.IsOnCooldown());
        Engine.StepSeconds(1.1);

        Assert.False(Panel.IsOnCooldown());
        Assert.Equal(2, ended);
    }

    [Fact]
    public void TheBubbleGrowsWithACooldownAndShrinksAwayAtItsEnd()
    {
        StartCollection();
        Assert.Equal(Vector3.Zero, Panel.bubbleRect!.LocalScale);

        Panel.ActivateCooldown(2);
        Engine.StepSeconds(1);
        Assert.Equal(1f, Panel.bubbleRect.LocalScale.X, 0.01f);
        // The 2 s cooldown ended half a second ago, which leaves time for the shrinking tween to
        // bring the scale back to zero.
        Engine.StepSeconds(1.5);

        Assert.False(Panel.IsShowingBubble());
        Assert.Equal(0f, Panel.bubbleRect.LocalScale.X, 0.01f);
    }

    private Image ClaimImage() => Panel.claimButton!.GameObject.GetComponent<Image>()!;
}
