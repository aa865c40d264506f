/*
 * Tests the ad network directly, without the Java layer: how loads fill, when ads may close, when
 * a video earns its reward, and which settings files are refused. Phones run on a
 * ManualTimeProvider with no plugin delays, so ad time passes only when a test advances it. After
 * each step WaitForPlugins lets the network report to the Recorder, which notes callbacks as short
 * words. Ads on show are reached through network.Headless.Current, which stands in for the
 * player's screen.
 */
using Device.Plugins.Mediation;
using Device.Threading;

namespace Device.Tests.Plugins.Mediation;

public sealed class MediationNetworkTests : IDisposable
{
    /// <summary>
    /// Folders made by a test are noted here so that Dispose can delete them even when an assertion
    /// fails.
    /// </summary>
    private readonly List<string> folders = [];

    public void Dispose()
    {
        foreach (var folder in folders)
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>The interstitial fills of twenty loads on a phone of this seed.</summary>
    private static string Fills(int seed)
    {
        var time = new ManualTimeProvider();
        using var phone = new Phone(new PhoneOptions { Time = time, Seed = seed, Delays = PluginDelays.None });
        var network = phone.Mediation;
        // At 0.5 a load may fill or fail, which leaves the outcome to the phone's seeded chance.
        network.Settings = new MediationSettings { InterstitialFill = 0.5 };
        var fills = new Recorder();
        network.SetListener(fills);
        network.Init("key");
        phone.WaitForPlugins();
        for (var i = 0; i < 20; i++)
        {
            network.LoadInterstitial();
            phone.WaitForPlugins();
            // A filled ad is used up before the next round; after a failed load there is nothing
            // to show.
            if (network.IsInterstitialReady())
                network.ShowInterstitial("p");
            phone.WaitForPlugins();
            // Current can be null, as in a round whose load failed.
            network.Headless.Current?.Close();
            time.Advance(TimeSpan.FromSeconds(10));
            phone.WaitForPlugins();
        }
        // Keeps only load results and joins their first letters, so ready, failed, ready gives
        // "rfr".
        return string.Concat(fills.Reports.Where(r => r is "ready" or "failed").Select(r => r[0]));
    }

    [Fact]
    public void FillsFollowThePhonesSeed()
    {
        var first = Fills(7);

        Assert.Equal(first, Fills(7));
        Assert.NotEqual(first, Fills(8));
        // Both letters must occur, otherwise the equal strings above could come from loads that
        // always end the same way.
        Assert.Contains('r', first);
        Assert.Contains('f', first);
    }

    [Fact]
    public void AnInterstitialClosesOnlyOnceItsWaitIsOverAndAVideoCountsAsWatchedOnlyAtItsEnd()
    {
        var time = new ManualTimeProvider();
        using var phone = new Phone(new PhoneOptions { Time = time, Seed = 1, Delays = PluginDelays.None });
        var network = phone.Mediation;
        // Rates of 1 and 0 leave nothing to chance, so the outcome depends on the times alone.
        network.Settings = new MediationSettings { InterstitialFill = 1, RewardedFill = 1, InterstitialCloseAfterSeconds = 3, RewardedSeconds = 10, RewardAfterCloseRate = 0 };
        network.Headless.Choice = HeadlessAdChoice.Hold;
        var reports = new Recorder();
        network.SetListener(reports);
        network.Init("key");
        phone.WaitForPlugins();
        network.LoadInterstitial();
        phone.WaitForPlugins();

        network.ShowInterstitial("p");
        phone.WaitForPlugins();
        var ad = network.Headless.Current!;
        // With none of the 3 seconds gone, Close returns false and the ad stays up. At exactly 3
        // seconds it is accepted, so the limit is inclusive.
        Assert.False(ad.Close());
        time.Advance(TimeSpan.FromSeconds(3));
        Assert.True(ad.Close());
        phone.WaitForPlugins();

        // The test makes no load call for rewarded videos; the network offers them by itself.
        network.ShowRewardedVideo("coins");
        phone.WaitForPlugins();
        var video = network.Headless.Current!;
        // One second short of the 10: the video can be closed, but it must earn no reward. The
        // second video below runs the full 10 and does.
        time.Advance(TimeSpan.FromSeconds(9));
        Assert.True(video.Close());
        phone.WaitForPlugins();
        time.Advance(TimeSpan.FromSeconds(20));
        phone.WaitForPlugins();
        network.ShowRewardedVideo("coins");
        phone.WaitForPlugins();
        time.Advance(TimeSpan.FromSeconds(10));
        network.Headless.Current!.Close();
        phone.WaitForPlugins();

        // Counting starts at the interstitial's close. Two videos closed but only one was
        // rewarded, and the three impressions are the interstitial and both videos.
        var afterInterstitial = reports.Reports.SkipWhile(r => r != "interstitialClosed").ToList();
        Assert.Equal(1, afterInterstitial.Count(r => r == "rewarded"));
        Assert.Equal(2, afterInterstitial.Count(r => r == "rewardedClosed"));
        Assert.Equal(3, reports.Impressions);
    }

    /// <summary>
    /// In turn: a rate above 1, a revenue pair in falling order, an empty network list, an unknown
    /// name, and a video of zero length.
    /// </summary>
    [Theory]
    [InlineData("""{"interstitialFill":1.5}""")]
    [InlineData("""{"bannerRevenue":[0.2,0.1]}""")]
    [InlineData("""{"networks":[]}""")]
    [InlineData("""{"fill":0.5}""")]
    [InlineData("""{"rewardedSeconds":0}""")]
    public void SettingsOutOfRangeOrUnknownAreRefused(string json)
    {
        var folder = Directory.CreateTempSubdirectory("mediation-").FullName;
        folders.Add(folder);
        var path = Path.Combine(folder, "network.json");
        File.WriteAllText(path, json);

        Assert.Throws<InvalidDataException>(() => MediationSettings.Load(path));
    }

    /// <summary>
    /// Callbacks can come on a plugin thread while the test reads, so the list is used only under
    /// its lock. Arguments such as error texts are dropped; just the availability callback turns
    /// its argument into one of two words.
    /// </summary>
    private sealed class Recorder : IMediationListener
    {
        private readonly List<string> reports = [];
        private int impressions;

        /// <summary>
        /// Hands out a copy made under the lock, so a caller can go through it while more reports
        /// arrive.
        /// </summary>
        public IReadOnlyList<string> Reports { get { lock (reports) return [.. reports]; } }
        public int Impressions => Volatile.Read(ref impressions);

        private void Add(string report) { lock (reports) reports.Add(report); }

        public void OnInitializationCompleted() => Add("init");
        public void OnSegmentReceived(string segment) => Add("segment");
        public void OnInterstitialReady() => Add("ready");
        public void OnInterstitialLoadFailed(string error) => Add("failed");
        public void OnInterstitialOpened() => Add("interstitialOpened");
        public void OnInterstitialShowSucceeded() => Add("interstitialShown");
        public void OnInterstitialShowFailed(string error) => Add("interstitialShowFailed");
        public void OnInterstitialClicked() => Add("interstitialClicked");
        public void OnInterstitialClosed() => Add("interstitialClosed");
        public void OnRewardedAvailabilityChanged(bool available) => Add(available ? "available" : "unavailable");
        public void OnRewardedOpened() => Add("rewardedOpened");
        public void OnRewardedStarted() => Add("rewardedStarted");
        public void OnRewardedEnded() => Add("rewardedEnded");
        public void OnRewarded(string placement, string rewardName) => Add("rewarded");
        public void OnRewardedClosed() => Add("rewardedClosed");
        public void OnRewardedShowFailed(string error) => Add("rewardedShowFailed");
        public void OnRewardedClicked() => Add("rewardedClicked");
        public void OnBannerLoaded() => Add("bannerLoaded");
        public void OnBannerLoadFailed(string error) => Add("bannerFailed");
        public void OnBannerClicked() => Add("bannerClicked");
        /// <summary>
        /// Impressions are only counted and never enter Reports, so they do not disturb its order.
        /// </summary>
        public void OnImpressionData(ImpressionData impression) => Interlocked.Increment(ref impressions);
    }
}
