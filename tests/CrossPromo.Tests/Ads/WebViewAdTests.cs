/*
 * Tests the life of interstitial, rewarded and banner ads: hand-out, showing, impressions, reward,
 * click, closing and destruction. Each test first delivers creatives for an ad unit and then takes
 * an ad with Get. Events reach the ad in two ways: Show followed by Pump goes through the
 * simulated plugin, while a direct call to a controller's static HandleAdEvent supplies the exact
 * event name and data. The outcome is read from the ad's events, the controller's active ads and
 * the recorded impressions and logs.
 */
using CrossPromo.Tests.Service;
using CrossPromo.Tests.Support;
using Tavrin.CrossPromo;
using Tavrin.Threading;

namespace CrossPromo.Tests.Ads;

public sealed class WebViewAdTests : WebViewAdTest
{
    [Fact]
    public void AnAdIsHandedOutOnlyOnceTheUnitHasItsQueueAndEachHandOutIsANewAd()
    {
        // Before any delivery the unit has nothing to hand out, and the answer is null rather than
        // an exception.
        Assert.Null(Service.GetAd(AdUnit.Interstitial));
        Deliver(AdUnit.Interstitial, "a", "b");

        var first = Get<Interstitial>();
        var second = Get<Interstitial>();

        Assert.NotEqual(first.Identifier, second.Identifier);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.Identifier);
        // Taking an ad does not use up its creative: with nothing shown yet, both ads carry the
        // first one. Only their identifiers differ, and both count as active.
        Assert.Equal(("com.promoted.a", "com.promoted.a"), (first.CurrentlyDisplayedAdInfo.promotedAppId, second.CurrentlyDisplayedAdInfo.promotedAppId));
        var controller = (InterstitialController)Service.GetAdUnitController(AdUnit.Interstitial);
        Assert.Equal(2, controller.ActiveAds.Count);
        // The content JSON maps the asset placeholder to the ad's own local asset URL.
        Assert.Equal("{\"$asset_path_0$\":\"" + first.LocalContentAssetUrl + "\"}", first.ContentJson);
        Assert.Equal("default", first.CurrentlyDisplayedAdInfo.placementIdentifier);
    }

    [Fact]
    public void AnInterstitialShownByThePluginReportsOneImpressionAndClosesOnItsHiddenEvent()
    {
        Deliver(AdUnit.Interstitial, "a", "b");
        var ad = Get<Interstitial>();
        var events = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        ad.Shown += () => events.Add("shown on main " + (Environment.CurrentManagedThreadId == mainThread));
        ad.Hidden += () => events.Add("hidden");

        ad.Show();
        // One Pump delivers the plugin's shown and hidden events, and the handler must run on the
        // test's own thread.
        Pump();

        Assert.Equal(["shown on main True", "hidden"], events);
        Assert.Equal(["Interstitial com.promoted.a"], Impressions);
        Assert.True(ad.IsDestroyed);
        Assert.Empty(((InterstitialController)Service.GetAdUnitController(AdUnit.Interstitial)).ActiveAds);
        // Once the first creative has been shown, the next hand-out moves on to the second.
        Assert.Equal("com.promoted.b", Get<Interstitial>().CurrentlyDisplayedAdInfo.promotedAppId);
        Assert.Contains(Infos, i => i.StartsWith("[CP] Show interstitial with id " + ad.Identifier + ".\nHost asset ", StringComparison.Ordinal));
    }

    [Fact]
    public void PluginEventsAreHandledOnTheMainThreadOnly()
    {
        Deliver(AdUnit.Interstitial, "a");
        var ad = Get<Interstitial>();
        var shown = 0;
        ad.Shown += () => shown++;

        var plugin = new Thread(() => InterstitialController.HandleAdEvent(ad.Identifier, "shown", "true"));
        plugin.Start();
        // Joining first guarantees that the plugin thread's call has returned, so the zero below
        // proves the event was queued and not merely late.
        plugin.Join();

        Assert.Equal(0, shown);
        // Runs the queued callbacks on the calling thread, which is when the ad raises Shown.
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(1, shown);
    }

    [Fact]
    public void TwoShownReportsGiveOneImpressionAndTwoShownEventsAndAFailedOneNone()
    {
        Deliver(AdUnit.Interstitial, "a", "b");
        var ad = Get<Interstitial>();
        var events = new List<string>();
        ad.Shown += () => events.Add("shown");
        ad.ShowFailed += () => events.Add("failed");

        // Called on the main thread, the handler acts at once, so no Pump is needed before the
        // asserts.
        InterstitialController.HandleAdEvent(ad.Identifier, "shown", "true");
        // The success flag is trimmed and compared without regard to case, so "True " counts as
        // shown; "no" raises ShowFailed instead. The impression belongs to the ad, not the report:
        // two successes still give one.
        InterstitialController.HandleAdEvent(ad.Identifier, "shown", "True ");
        InterstitialController.HandleAdEvent(ad.Identifier, "shown", "no");

        Assert.Equal(["shown", "shown", "failed"], events);
        Assert.Single(Impressions);
    }

    /// <summary>
    /// The reward flag ignores case and surrounding spaces, so " TRUE " grants it, while "yes" and
    /// empty data do not. Both event names close the ad.
    /// </summary>
    [Theory]
    [InlineData("hidden", "true", true)]
    [InlineData("OnAdHidden", " TRUE ", true)]
    [InlineData("hidden", "yes", false)]
    [InlineData("hidden", "", false)]
    public void ARewardedCloseReportsItsRewardFlagBeforeHidden(string eventId, string data, bool granted)
    {
        Deliver(AdUnit.Rewarded, "a");
        var ad = Get<Rewarded>();
        var events = new List<string>();
        // GrantReward is read inside the handler to prove it is already set when HiddenWithResult
        // is raised, which must come before Hidden.
        ad.HiddenWithResult += reward => events.Add("result " + reward + " grant " + ad.GrantReward);
        ad.Hidden += () => events.Add("hidden");

        RewardedController.HandleAdEvent(ad.Identifier, eventId, data);

        Assert.Equal(["result " + granted + " grant " + granted, "hidden"], events);
        Assert.Equal(granted, ad.GrantReward);
        Assert.Empty(((RewardedController)Service.GetAdUnitController(AdUnit.Rewarded)).ActiveAds);
    }

    [Fact]
    public void ARewardedAdWatchedThroughThePluginEarnsItsRewardAndHideEarnsNone()
    {
        Deliver(AdUnit.Rewarded, "a", "b");
        var watched = Get<Rewarded>();
        watched.Show();
        Pump();
        Assert.True(watched.GrantReward);
        Assert.True(watched.IsDestroyed);

        var closed = Get<Rewarded>();
        var results = new List<bool>();
        closed.HiddenWithResult += results.Add;
        // Hiding from code carries no reward flag, so the result is false, and it is raised within
        // the call without a Pump.
        closed.Hide();
        Assert.Equal([false], results);
        Assert.False(closed.GrantReward);
    }

    /// <summary>
    /// Unlike the data, the event name must match exactly. An unknown name is logged as an error
    /// with its data and changes nothing: the ad stays alive and no impression is counted.
    /// </summary>
    [Theory]
    [InlineData("Shown")]
    [InlineData("HIDDEN")]
    [InlineData("")]
    public void EventNamesAreCaseSensitive(string eventId)
    {
        Deliver(AdUnit.Interstitial, "a");
        var ad = Get<Interstitial>();

        InterstitialController.HandleAdEvent(ad.Identifier, eventId, "true");

        Assert.Equal(["[CP] Unrecognized ad event " + eventId + " for interstitial with id " + ad.Identifier + " and data: true"], Errors);
        Assert.False(ad.IsDestroyed);
        Assert.Empty(Impressions);
    }

    [Fact]
    public void EventsForUnknownAdsWarnAndEventsAfterTheStopAreRefused()
    {
        Deliver(AdUnit.Interstitial, "a");
        var ad = Get<Interstitial>();
        InterstitialController.HandleAdEvent(ad.Identifier, "hidden", "");
        // The first hidden event closed the ad and removed it, so the repeated one finds no ad and
        // only warns.
        InterstitialController.HandleAdEvent(ad.Identifier, "hidden", "");
        Assert.Equal(["Received a 'hidden' event for interstitial which is no longer available."], Warnings);

        Service.Deinitialize();
        // After Deinitialize no controller is set, so the event is refused with an error before
        // the ad's id matters.
        RewardedController.HandleAdEvent("x", "shown", "true");
        Assert.Equal(["[CP] Rewarded event received, but the controller is not set!"], Errors);
    }

    [Fact]
    public void ABannerShowsAgainAfterHideButNotAfterDestroyOrOverride()
    {
        Deliver(AdUnit.Banner, "a", "b");
        var banner = Get<Banner>();
        var shown = 0;
        banner.Shown += () => shown++;

        banner.Show();
        Pump();
        banner.Hide();
        Pump();
        banner.Show();
        Pump();
        // A hidden banner can be shown again and raises Shown a second time, yet its impression is
        // still counted only once.
        Assert.Equal(2, shown);
        // Same compares references, so the simulated phone must hold the very string instance the
        // banner carries.
        Assert.Same(banner.Identifier, Phone.WebViewAds.VisibleBanner?.AdId);
        Assert.Single(Impressions);
        Assert.Contains("[CP] Banner hidden.", Infos);

        var over = Get<Banner>();
        // Showing a second banner destroys the one still on screen and warns about it.
        over.Show();
        Pump();
        Assert.True(banner.IsDestroyed);
        Assert.Contains("[CP] You've shown another banner w/o properly destroying previous banner.", Warnings);
        // Counted after the second banner's show, so an unchanged number proves the destroyed
        // banner's Show never reached the phone; it logs the disposed message instead.
        var calls = Phone.WebViewAds.Shown.Count;
        banner.Show();
        Assert.Equal(calls, Phone.WebViewAds.Shown.Count);
        Assert.Contains(Errors, e => e.Contains(WebViewAd.DisposedMessage, StringComparison.Ordinal));

        over.Destroy();
        // The removal is checked only after a Pump: the controller forgets the banner and the
        // phone shows none.
        Pump();
        Assert.False(((BannerController)Service.GetAdUnitController(AdUnit.Banner)).Banners.ContainsKey(over.Identifier));
        Assert.Null(Phone.WebViewAds.VisibleBanner);
    }

    [Fact]
    public void AClickGoesThroughTheClickTargetsThenRaisesClickedEvenOnADisposedAd()
    {
        Deliver(AdUnit.Interstitial, "a");
        var ad = Get<Interstitial>();
        var clicked = 0;
        ad.Clicked += () => clicked++;
        // Destroyed before the click arrives: the store click must still be made and Clicked still
        // raised.
        ad.Destroy();

        InterstitialController.HandleAdEvent(ad.Identifier, "click", "");

        Assert.Equal(1, clicked);
        Assert.Contains("store click Interstitial com.promoted.a", Recorded.Calls);
    }

    [Fact]
    public void AClickHandlerThatThrowsIsLogged()
    {
        Deliver(AdUnit.Banner, "a");
        var banner = Get<Banner>();
        banner.Clicked += () => throw new InvalidOperationException("handler broke");

        // The handler's exception must not escape Click, or the test would fail here; its text
        // ends up in the error log.
        banner.Click();

        Assert.Contains(Errors, e => e.StartsWith("[CP] Exception during click.\n", StringComparison.Ordinal) && e.Contains("handler broke", StringComparison.Ordinal));
    }
}
