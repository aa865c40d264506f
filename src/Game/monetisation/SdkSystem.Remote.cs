using System.Collections;
using Brannoc;
using Kestle;

// The remote configuration's pacing keys, review mode, the banner at start and the first-launch event.
public partial class SdkSystem
{
    /// <summary>Game seconds after the remote values are read before the banner is shown or hidden.</summary>
    public const float BannerStartDelay = 3f;

    /// <summary>The remote "REVIEW_MODE" text, or the empty text.</summary>
    public string GetReviewMode() =>
        Remote is { } values && values.TryGetValue("REVIEW_MODE", out var text) && text is not null ? text : "";

    /// <summary>Asks the facade for the banner, except while the shop or a minigame's end screen is open or no-ads is owned.</summary>
    public void ShowBanner()
    {
        if (game.IsShopMenuOpen || player.IsNoAdsEnabled || game.IsMinigameEndScreenOpen)
            return;
        ads.ShowBanner();
    }

    // Each numeric key is read on its own (invariant culture): a value that does not parse is logged and leaves
    // that key's setting, and the keys after it are still read.
    private void FetchRemoteConfigData(IReadOnlyDictionary<string, string> values)
    {
        StartRoutine(WaitBeforeShowBannerOnStart());
        var cooldown = game.InterstitialCooldown;
        if (RemoteValues.TryReadFloat(values, "INTERSTITIAL_AD_TIME_INTERVAL", ref cooldown))
            game.InterstitialCooldown = cooldown;
        var firstShow = 0;
        if (values.ContainsKey("INTERSTITIAL_FIRST_SHOW_AT_PLACEMENT")
            && RemoteValues.TryReadInt(values, "INTERSTITIAL_FIRST_SHOW_AT_PLACEMENT", ref firstShow))
            InterAmmo = Math.Max(0, firstShow - 1);
        var type = player.InterstitialsType;
        if (RemoteValues.TryReadInt(values, "INTERSTITIAL_TYPE", ref type))
            player.InterstitialsType = type;
        ReviewMode = AppVersion.Text == GetReviewMode();
    }

    private IEnumerator WaitBeforeShowBannerOnStart()
    {
        yield return new WaitForSeconds(BannerStartDelay);
        if (ReviewMode || player.IsNoAdsEnabled)
            ads.HideBanner();
        else if (RemoteSwitches.TryRead(Remote, "BANNERS_ACTIVE", out var bannersActive))
        {
            if (bannersActive)
                ShowBanner();
            else
                ads.HideBanner();
        }
    }

    // Review mode turned on or off: the banner follows, and the registered labels show only in review mode.
    private void ApplyReviewModeChange()
    {
        if (game.ReviewMode || player.IsNoAdsEnabled)
            ads.HideBanner();
        else if (RemoteSwitches.IsOn(Remote, "BANNERS_ACTIVE"))
            ShowBanner();
        var scale = game.ReviewMode ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
        for (var index = videoAdTexts.Count - 1; index >= 0; index--)
        {
            if (videoAdTexts[index])
                videoAdTexts[index].LocalScale = scale;
            else
                videoAdTexts.RemoveAt(index);
        }
    }

    private IEnumerator FirstLaunch()
    {
        yield return new WaitForSeconds(1f);
        if (player.IsFirstLaunchDone)
            yield break;
        player.IsFirstLaunchDone = true;
        Send("game_first_launch", null, "[EVENT] Sending game first launch event!");
        Bootstrap.SaveGame();
    }
}
