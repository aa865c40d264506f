/*
 * Tests how the hub takes in remote values: number parsing, the banner switch, review mode and the
 * repeated requests while no values have arrived, along with the first-launch event. Fetch
 * delivers key and value pairs and steps a quarter second. Banners follow the values with a delay,
 * so tests step further before they look.
 */
using System.Globalization;
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Monetisation.Support;
using Kestle;

namespace Game.Tests.Monetisation;

public sealed class SdkSystemRemoteTests : AdsHubTest
{
    [Fact]
    public void NumbersAreReadInTheInvariantCultureAndABadOneSkipsOnlyItsKey()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses a comma for decimals and a point for grouping, so a parse bound to the
        // culture would not read "45.5" as 45.5. The finally block restores the culture so that
        // later tests are not affected.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            StartHub();
            Fetch(("INTERSTITIAL_AD_TIME_INTERVAL", "45.5"), ("INTERSTITIAL_FIRST_SHOW_AT_PLACEMENT", "2"));
            Assert.Equal(45.5f, Game.InterstitialCooldown);
            // A first show at placement 2 leaves 2 - 1 = 1 break to skip.
            Assert.Equal(1, Hub.InterAmmo);

            // Two unreadable numbers come with two good values. The bad ones keep the earlier 45.5
            // and 1 and log one error each, while the good ones still apply.
            Fetch(("INTERSTITIAL_AD_TIME_INTERVAL", "45,5"), ("INTERSTITIAL_FIRST_SHOW_AT_PLACEMENT", "x"), ("INTERSTITIAL_TYPE", "1"),
                ("REVIEW_MODE", AppVersion.Text));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(45.5f, Game.InterstitialCooldown);
        Assert.Equal(1, Hub.InterAmmo);
        Assert.Equal(1, Player.InterstitialsType);
        Assert.True(Hub.ReviewMode);
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("INTERSTITIAL_AD_TIME_INTERVAL", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing switch sends no banner command at all, whereas no-ads ownership or review mode
    /// turns a "true" into hide.
    /// </summary>
    [Theory]
    [InlineData("true", false, false, "show")]
    [InlineData("false", false, false, "hide")]
    [InlineData(null, false, false, null)]
    [InlineData("true", true, false, "hide")]
    [InlineData("true", false, true, "hide")]
    public void TheBannerAtStartFollowsItsSwitchThreeSecondsAfterTheValuesArrive(string? banners, bool noAds, bool review, string? expected)
    {
        StartHub(player => player.IsNoAdsEnabled = noAds);
        // Review mode is on only when the value equals the running version, so "0.0.1" leaves it
        // off.
        List<(string, string)> values = [("REVIEW_MODE", review ? AppVersion.Text : "0.0.1")];
        if (banners is not null)
            values.Add(("BANNERS_ACTIVE", banners));
        Fetch([.. values]);
        // 2.75 s have passed with Fetch's share, short of the three-second wait; the next 0.6 s
        // brings it to 3.35 s.
        Engine.StepSeconds(2.5);
        Assert.DoesNotContain("show", Ads.Banner);

        Engine.StepSeconds(0.6);

        Assert.Equal(expected is null ? [] : [expected], Ads.Banner.Take(1));
    }

    [Fact]
    public void ReviewModeStopsAdBreaksShowsTheLabelsAndHidesTheBannerAndLabelsOutsideItAreHiddenAtOnce()
    {
        StartHub(player => player.TutorialStage = 2);
        var early = new GameObject("Early Label").Transform;
        // Added before values arrive, the label is hidden at once by a zero scale. Later fetches
        // must still reach it, showing it in review mode and hiding it again outside.
        Hub.AddVideoText(early);
        Assert.Equal(Vector3.Zero, early.LocalScale);

        Fetch([.. AdsOn, ("REVIEW_MODE", AppVersion.Text), ("BANNERS_ACTIVE", "true")]);
        Engine.StepSeconds(1.1);

        Assert.True(Game.ReviewMode);
        Assert.Equal(Vector3.One, early.LocalScale);
        Assert.Contains("hide", Ads.Banner);
        Assert.False(Hub.ShowInterstitialBase("I_MinigameNothanks", isIgnoringTimer: true));

        Fetch([.. AdsOn, ("REVIEW_MODE", "0.9"), ("BANNERS_ACTIVE", "true")]);
        Engine.StepSeconds(1.1);
        Assert.False(Game.ReviewMode);
        Assert.Equal(Vector3.Zero, early.LocalScale);
        Assert.Equal("show", Ads.Banner[^1]);
        var late = new GameObject("Late Label").Transform;
        Hub.AddVideoText(late);
        Assert.Equal(Vector3.Zero, late.LocalScale);
    }

    [Fact]
    public void AnEmptyConfigurationIsFetchedOnTheFirstFrameAndThenEveryThirtySeconds()
    {
        StartHub();
        Engine.Step();
        Assert.Equal(1, Remote.FetchRequests);

        // One request on the first frame and repeats near 30 and 60 s make three.
        Engine.StepSeconds(61);
        Assert.Equal(3, Remote.FetchRequests);
        Assert.Contains("Trying to download a remote config!", Log.Messages(LogSeverity.Info));

        Fetch(AdsOn);
        // Once values have arrived the requests stop, so the count stays at three over another 61
        // s.
        Engine.StepSeconds(61);
        Assert.Equal(3, Remote.FetchRequests);
    }

    [Fact]
    public void TheFirstLaunchEventIsSentOnceASecondAfterTheFirstStartAndSaved()
    {
        StartHub();
        // 0.9 s and then 1.1 s in total bracket the one-second delay.
        Engine.StepSeconds(0.9);
        Assert.DoesNotContain(FakeAnalytics.Events, e => e.Name == "game_first_launch");

        Engine.StepSeconds(0.2);

        Assert.Single(FakeAnalytics.Events, e => e.Name == "game_first_launch");
        Assert.True(Player.IsFirstLaunchDone);
        // Reads the stored text and not just the record in memory, since only a saved flag can
        // keep the next run from sending the event again.
        Assert.Contains("\"IsFirstLaunchDone\":true", Preferences.GetString(PlayerDataInstaller.SaveKey));
    }
}
