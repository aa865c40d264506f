/*
 * Plays promoted video creatives one after another in a single square on the caller's texture.
 * Show stores the host, texture and hide callback, then InnerShow on the main thread sets up the
 * player and starts it. When a video ends, OnLoopPointReached moves on through Next, hides the
 * square or lets it loop; a click can also lead to Next or Hide. Hide is final: it sets
 * isDestroyed, which CanBeUsed checks at the public entry points that act on the ad.
 */
using Kestle;
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>
/// A cross-promotion embedded square: plays its video creative into a texture the caller gives, on a video player
/// it adds to the caller's host object. By default it plays each creative once, reports an impression per creative
/// and moves on to the next ready ad, hiding itself when none is left.
/// </summary>
public sealed class EmbeddedSquare : IAd
{
    private volatile bool isDestroyed;
    private string assetUrl;
    private bool isVideo;
    private DisplayedAdInfo info;
    private VideoPlayer? videoPlayer;
    private GameObject? host;
    private Texture2D? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    /// <summary>
    /// Non-null while a click dispatch is running; Click ignores further clicks until ClearWhenDone
    /// resets it.
    /// </summary>
    private Task? currentClickTask;

    public EmbeddedSquare(string assetUrl, bool isVideo, DisplayedAdInfo info)
    {
        this.assetUrl = assetUrl;
        this.isVideo = isVideo;
        this.info = info;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public string AssetUrl => assetUrl;

    public bool IsVideo => isVideo;

    public DisplayedAdInfo CurrentlyDisplayedAdInfo => info;

    public bool IsDestroyed => isDestroyed;

    public VideoPlayer? VideoPlayer => videoPlayer;

    public bool AutoExecuteImpression { get; set; } = true;

    public bool AutoDisplayNextCreation { get; set; } = true;

    /// <summary>
    /// Counts only while AutoDisplayNextCreation is off: true repeats the same creative, false
    /// hides the square when the video ends.
    /// </summary>
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>Not supported: an embedded square needs a texture and a host, <see cref="Show(Texture2D, GameObject, Action{EmbeddedSquare})"/>.</summary>
    public void Show() => Exceptions.Throw(new NotSupportedException(
        "Show() is not supported for EmbeddedSquare: use Show(targetTexture, host, hideElementDisplayingAdHandler) with a texture and a host object."));

    /// <summary>
    /// A disposed square raises ShowFailed, whereas a bad argument is reported only through
    /// Exceptions.Throw. That call may log instead of throwing, so each check also returns.
    /// </summary>
    public void Show(Texture2D targetTexture, GameObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }
        if (hideElementDisplayingAdHandler is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(hideElementDisplayingAdHandler)));
            return;
        }
        if (host is null || host.IsDestroyed)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(host)));
            return;
        }
        if (targetTexture is null || targetTexture.IsDestroyed)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(targetTexture)));
            return;
        }
        this.host = host;
        renderTexture = targetTexture;
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        // The fields are set first because InnerShow reads them and may run later than this call.
        ThreadUtility.ExecuteOnMainThread(InnerShow);
    }

    /// <summary>Moves on to the placement's next ready ad, or hides the square when there is none.</summary>
    public void Next()
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }
        if (CrossPromoService.Running?.GetAd(AdUnit.EmbeddedSquare, info.placementIdentifier) is EmbeddedSquare next)
        {
            // Only the creative and its info are taken from the new square. This object keeps its
            // host, texture, player and subscribers, so the caller's reference stays valid across
            // creatives.
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            info = next.info;
            InnerShow();
            return;
        }
        Hide();
    }

    public void Click()
    {
        try
        {
            // A click during a running dispatch is dropped whole: no Clicked event and no
            // configured behaviour.
            if (!CanBeUsed() || currentClickTask is not null)
                return;
            if (CrossPromoService.Running is { } service)
            {
                var dispatch = service.ExecuteClickAsync(AdUnit.EmbeddedSquare, info);
                // Set before ClearWhenDone starts, because a dispatch that has already finished
                // clears the field at once; the reverse order would leave it set and block later
                // clicks.
                currentClickTask = dispatch;
                _ = ClearWhenDone(dispatch);
            }
            // Raised without waiting for the dispatch to finish, and before Next can replace info.
            Clicked?.Invoke();
            var node = (Core.Config ?? ConfigTools.LoadConfig()).GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey);
            // A missing node or unit configuration falls back to showing the next video.
            switch (node?.embeddedSquareConfiguration?.behaviourOnClick ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    Next();
                    break;
                case var other:
                    Exceptions.Throw(new ArgumentOutOfRangeException("behaviourOnClick", other, null));
                    break;
            }
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", failure);
        }
    }

    public void Hide()
    {
        if (!CanBeUsed())
            return;
        // Set before the callbacks run, so a handler that calls Hide again is stopped by the guard
        // instead of repeating the teardown.
        isDestroyed = true;
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.LoopPointReached -= OnLoopPointReached;
            EngineObject.Destroy(videoPlayer);
            videoPlayer = null;
        }
        hideElementDisplayingAd?.Invoke(this);
        host = null;
        renderTexture = null;
        Hidden?.Invoke();
        Hidden = null;
        hideElementDisplayingAd = null;
    }

    public void Destroy() => Hide();

    /// <summary>With <see cref="AutoExecuteImpression"/> off, reports an impression on every call.</summary>
    public void Impress()
    {
        if (!CanBeUsed() || AutoExecuteImpression)
            return;
        CrossPromoService.Running?.ExecuteImpression(AdUnit.EmbeddedSquare, info);
    }

    /// <summary>
    /// Serves both the first show and each later creative, reusing the player once it exists.
    /// </summary>
    private void InnerShow()
    {
        // Hide may have cleared these while the call was waiting for the main thread; nothing is
        // shown then.
        if (host is null || renderTexture is null)
            return;
        videoPlayer ??= host.AddComponent<VideoPlayer>();
        videoPlayer.TargetTextureName = renderTexture.Name;
        // Removing before adding keeps a single subscription when the player is reused; a double
        // one would advance twice per video.
        videoPlayer.LoopPointReached -= OnLoopPointReached;
        videoPlayer.LoopPointReached += OnLoopPointReached;
        // With the defaults (true, true) this is false, so the video ends and Next follows; only
        // (false, true) loops.
        videoPlayer.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        videoPlayer.Stop();
        videoPlayer.Url = assetUrl;
        videoPlayer.Play();
        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + info.promotedAppId + ".");
        if (AutoExecuteImpression)
            CrossPromoService.Running?.ExecuteImpression(AdUnit.EmbeddedSquare, info);
    }

    /// <summary>
    /// Unsubscribes first, then subscribes again only where playback goes on: InnerShow does it on
    /// the way through Next, the last branch does it for looping.
    /// </summary>
    private void OnLoopPointReached(VideoPlayer player)
    {
        player.LoopPointReached -= OnLoopPointReached;
        if (AutoDisplayNextCreation)
            Next();
        else if (!LoopCreationInManualMode)
            Hide();
        else
            player.LoopPointReached += OnLoopPointReached;
    }

    private async Task ClearWhenDone(Task dispatch)
    {
        try
        {
            await dispatch;
        }
        finally
        {
            // Runs on failure too, so a failed dispatch does not block later clicks.
            currentClickTask = null;
        }
    }

    /// <summary>
    /// Callers must still return on false, since the guard may log rather than throw.
    /// </summary>
    private bool CanBeUsed()
    {
        if (!isDestroyed)
            return true;
        Exceptions.Throw(new InvalidOperationException(WebViewAd.DisposedMessage));
        return false;
    }
}
