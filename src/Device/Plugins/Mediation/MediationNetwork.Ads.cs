/*
 * Runs the ad side of the simulated mediation network: loading, showing, clicking and closing
 * interstitials, rewarded videos and banners. Public calls change or test shared flags under the
 * gate, then post delayed work that tells the listener and the presenter what happened. A
 * full-screen ad goes from a show call to Open, which hands an AdShow to the presenter; the
 * presenter's close comes back through RequestFinish to Closed. Interstitials must be loaded by
 * the caller before each show, while rewarded videos reload themselves after every close.
 * Interstitial and banner loads do nothing until the network is initialized.
 */
namespace Device.Plugins.Mediation;

public sealed partial class MediationNetwork
{
    public bool IsInterstitialReady() => interstitialReady;

    public bool IsRewardedVideoAvailable() => rewardedAvailable;

    public bool IsInterstitialPlacementCapped(string placement)
    {
        // With no placement capped the answer is given without taking the lock.
        if (cappedCount == 0)
            return false;
        lock (gate)
            return capped.Contains(placement);
    }

    /// <summary>
    /// Caps are kept by placement name alone, so one set serves both full-screen formats.
    /// </summary>
    public bool IsRewardedVideoPlacementCapped(string placement) => IsInterstitialPlacementCapped(placement);

    /// <summary>
    /// A placement without a configured name gives "Reward", the same fallback that Closed uses.
    /// </summary>
    public string GetRewardName(string placement)
    {
        lock (gate)
            return settings.RewardNames.GetValueOrDefault(placement, "Reward");
    }

    /// <summary>Loads an interstitial unless one is loading or ready; reports ready or failed after the network delay.</summary>
    public void LoadInterstitial()
    {
        lock (gate)
        {
            if (!initialized || interstitialLoading || interstitialReady)
                return;
            interstitialLoading = true;
            interstitialLoads++;
            // A held load is counted but never posted: interstitialLoading stays true and nothing
            // is reported, so further calls return at the check above while it does.
            if (holdLoads)
                return;
        }
        Post(Delays.Network, () =>
        {
            bool filled;
            lock (gate)
            {
                interstitialLoading = false;
                filled = Fills(settings.InterstitialFill, out _);
                interstitialReady = filled;
            }
            if (filled)
                Report(l => l.OnInterstitialReady());
            else
                Report(l => l.OnInterstitialLoadFailed("No Fill"));
        });
    }

    public void ShowInterstitial(string placement)
    {
        bool ready;
        lock (gate)
        {
            ready = interstitialReady && !capped.Contains(placement);
            // Takes the ad in the same lock that tested it, so two quick shows cannot both use it.
            // A capped placement makes ready false, which leaves a loaded ad available for another
            // placement.
            interstitialReady &= !ready;
        }
        if (!ready)
        {
            Post(Delays.Reply, () => Report(l => l.OnInterstitialShowFailed("No ads to show")));
            return;
        }
        Post(Delays.DialogOpen, () => Open(AdFormat.Interstitial, placement));
    }

    public void ShowRewardedVideo(string placement)
    {
        bool ready;
        lock (gate)
        {
            ready = rewardedAvailable && !capped.Contains(placement);
            rewardedAvailable &= !ready;
        }
        if (!ready)
        {
            Post(Delays.Reply, () => Report(l => l.OnRewardedShowFailed("No ads to show")));
            return;
        }
        // The video is already taken, so unavailability is reported before the delayed opening.
        Report(l => l.OnRewardedAvailabilityChanged(false));
        Post(Delays.DialogOpen, () => Open(AdFormat.Rewarded, placement));
    }

    /// <summary>The ad opens on the network's thread: its reports, its impression, then the presenter.</summary>
    private void Open(AdFormat format, string placement)
    {
        AdShow show;
        lock (gate)
        {
            var network = settings.Networks[random.Next(settings.Networks.Length)];
            // A rewarded video may be closed from second 0. For an interstitial the Min below
            // keeps the closing time within the ad: 5 seconds long with closing after 8 gives 5.
            var (duration, closeAfter) = format == AdFormat.Interstitial
                ? (settings.InterstitialSeconds, settings.InterstitialCloseAfterSeconds)
                : (settings.RewardedSeconds, 0);
            show = new AdShow(++lastShowId, format, placement, network, TimeSpan.FromSeconds(duration),
                TimeSpan.FromSeconds(Math.Min(closeAfter, duration)), Now, RequestFinish, s => Post(TimeSpan.Zero, () => Clicked(s)));
        }
        var impression = NewImpression(format, placement, show.Network);
        if (format == AdFormat.Interstitial)
        {
            Report(l => l.OnInterstitialOpened());
            Report(l => l.OnInterstitialShowSucceeded());
        }
        else
        {
            Report(l => l.OnRewardedOpened());
            Report(l => l.OnRewardedStarted());
        }
        Report(l => l.OnImpressionData(impression));
        // Presented last, so the opening and impression reports are made before the presenter can
        // answer with a click or close.
        CurrentPresenter().Present(show);
    }

    private void Clicked(AdShow show) =>
        Report(show.Format == AdFormat.Interstitial ? l => l.OnInterstitialClicked() : l => l.OnRewardedClicked());

    /// <summary>A close asked by the presenter (any thread): refused before the ad may close.</summary>
    private void RequestFinish(AdShow show, bool? outcome)
    {
        var elapsed = TimeSpan.FromTicks(Now - show.StartedAt);
        // Only a null outcome, the person's own close, is held to the clock; a given outcome
        // passes at any time. Returning here leaves the show open, which AdShow.Finish turns into
        // false.
        if (outcome is null && elapsed < show.CloseAfter)
            return;
        // The first caller to mark the show wins, so racing closes give one Closed. Marking
        // happens here and not in the posted work because AdShow.Finish reads IsOpen as soon as
        // this returns.
        if (!show.MarkClosed())
            return;
        // Without a given outcome, a 30-second video closed after 12 seconds counts as skipped,
        // and after 30 as watched.
        var watched = outcome ?? elapsed >= show.Duration;
        Post(TimeSpan.Zero, () => Closed(show, watched));
    }

    private void Closed(AdShow show, bool watched)
    {
        if (show.Format == AdFormat.Interstitial)
        {
            Report(l => l.OnInterstitialClosed());
            return;
        }
        if (watched)
        {
            bool afterClose;
            string reward;
            lock (gate)
            {
                // NextDouble is below 1, so a rate of 0 always rewards before the close and a rate
                // of 1 always after it.
                afterClose = random.NextDouble() < settings.RewardAfterCloseRate;
                reward = settings.RewardNames.GetValueOrDefault(show.Placement, "Reward");
            }
            Report(l => l.OnRewardedEnded());
            if (afterClose)
            {
                Report(l => l.OnRewardedClosed());
                Post(Delays.Reply, () => Report(l => l.OnRewarded(show.Placement, reward)));
            }
            else
            {
                Report(l => l.OnRewarded(show.Placement, reward));
                Report(l => l.OnRewardedClosed());
            }
        }
        else
        {
            // A skipped video reports only its close, with neither an end nor a reward.
            Report(l => l.OnRewardedClosed());
        }
        LoadRewarded();
    }

    /// <summary>The network keeps a rewarded video loaded by itself, retrying after a miss.</summary>
    private void LoadRewarded()
    {
        lock (gate)
        {
            // Keeps a single load running and a loaded video in place when calls overlap.
            if (rewardedLoading || rewardedAvailable)
                return;
            rewardedLoading = true;
        }
        Post(Delays.Network, () =>
        {
            bool filled;
            double retry;
            lock (gate)
            {
                rewardedLoading = false;
                filled = Fills(settings.RewardedFill, out _);
                rewardedAvailable = filled;
                retry = settings.RewardedRetrySeconds;
            }
            Report(l => l.OnRewardedAvailabilityChanged(filled));
            // The loading flag was cleared above, so the retry gets past the guard; misses repeat
            // this until a load fills.
            if (!filled)
                Post(TimeSpan.FromSeconds(retry), LoadRewarded);
        });
    }

    /// <summary>Loads a banner and shows it at once ("size", "position" are kept but all banners sit at the bottom).</summary>
    public void LoadBanner(string size, string position)
    {
        lock (gate)
        {
            if (!initialized)
                return;
            bannerLoads++;
        }
        Post(Delays.Network, () =>
        {
            bool filled;
            string network;
            BannerView? view = null;
            lock (gate)
            {
                filled = Fills(settings.BannerFill, out network);
                bannerLoaded = filled;
                bannerShown = filled;
                if (filled)
                    banner = view = new BannerView(network, () => Post(TimeSpan.Zero, () => Report(l => l.OnBannerClicked())));
                else
                    banner = null;
            }
            // A miss passes null, which also takes away a banner left from an earlier load.
            CurrentPresenter().ShowBanner(view);
            if (!filled)
            {
                Report(l => l.OnBannerLoadFailed("No Fill"));
                return;
            }
            var impression = NewImpression(AdFormat.Banner, "DefaultBanner", network);
            Report(l => l.OnBannerLoaded());
            Report(l => l.OnImpressionData(impression));
        });
    }

    public void DisplayBanner() => SetBannerShown(true);

    /// <summary>
    /// Hiding keeps the loaded banner, so DisplayBanner can bring the same one back without a new
    /// load.
    /// </summary>
    public void HideBanner() => SetBannerShown(false);

    public void DestroyBanner()
    {
        lock (gate)
        {
            // Cleared at once, not in the posted work, so a display still waiting in the queue
            // finds nothing loaded and returns.
            bannerLoaded = false;
            banner = null;
        }
        SetBannerShown(false);
    }

    private void SetBannerShown(bool shown)
    {
        Post(TimeSpan.Zero, () =>
        {
            BannerView? view;
            lock (gate)
            {
                if (shown && !bannerLoaded)
                    return;
                bannerShown = shown;
                view = shown ? banner : null;
            }
            CurrentPresenter().ShowBanner(view);
        });
    }
}
