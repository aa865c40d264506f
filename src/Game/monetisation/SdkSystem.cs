using Brannoc;
using Kestle;

/// <summary>
/// The game-side hub between the game systems and the ads facade: ad breaks, review-mode labels, the no-video
/// option and the game's analytics events. Reached through <see cref="i"/>, set when it initializes.
/// </summary>
/// <remarks>Ad pacing is not wired yet: no ad break starts on any path. Main thread only.</remarks>
public partial class SdkSystem : GameSystem, IIniting
{
    /// <summary>Seconds after initialization during which security events are not reported.</summary>
    public const float SecurityEventDelay = 4f;

    private readonly List<Transform> videoAdTexts = [];
    private float nextSecurityEvent;

    /// <summary>The live instance.</summary>
    public static SdkSystem? i { get; private set; }

    public void OnInit()
    {
        i = this;
        nextSecurityEvent = Time.TimeSinceStart + SecurityEventDelay;
    }

    /// <summary>The bought option with which features grant rewarded-video rewards without a video.</summary>
    public bool IsNoRvsEnabled() => player.IsNoRvsEnabled;

    /// <summary>Whether an ad break was started; none is, until ad pacing is wired.</summary>
    public virtual bool ShowInterstitialBase(string placement, bool isIgnoringTimer) => false;

    /// <summary>
    /// The tutorial's safe-pointing step was done (forwarded by the features that hear it, since this layer may not
    /// name them): restarts the interstitial cooldown; the rate prompt hears it too.
    /// </summary>
    public virtual void OnSafePointingDone()
    {
    }

    /// <summary>An ad break after a deposit emptied the player's stack, when deposits pace ad breaks (interstitial type 0).</summary>
    public bool ShowDepositInterstitial(string placement) =>
        player.InterstitialsType == 0 && ShowInterstitialBase(placement, false);

    /// <summary>Registers a label shown only in review mode; outside it the label is scaled to zero at once.</summary>
    public void AddVideoText(Transform label)
    {
        if (!game.ReviewMode)
            label.LocalScale = System.Numerics.Vector3.Zero;
        videoAdTexts.Add(label);
    }

    /// <summary>Forgets the live instance. For tests.</summary>
    internal static void ResetStatics() => i = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
    }
}
