using Device.Plugins.Privacy;
using Kestle;

namespace Bank.Web.Dialogs;

/// <summary>
/// Shows the phone's privacy popup as a dialog in the pages: its title and text, the terms of service and privacy
/// policy as links, and its accept button. Trying to leave it shows the popup's cancel message and leaves it open
/// (the popup has no refusal); accepting answers the popup, which closes it. While a popup that pauses the engine
/// shows, the game is paused. Called on the plugin's thread; a popup already presented is not presented again.
/// </summary>
internal sealed class PrivacyPopupPresenter : IPrivacyPopupPresenter
{
    private readonly PageDialogs dialogs;
    private readonly EnginePause pause;
    private readonly HashSet<PrivacyPopup> presented = [];

    public PrivacyPopupPresenter(PageDialogs dialogs, EnginePause pause)
    {
        this.dialogs = dialogs;
        this.pause = pause;
    }

    public void Present(PrivacyPopup popup)
    {
        lock (presented)
        {
            if (!popup.IsOpen || !presented.Add(popup))
                return;
        }
        var request = new PageDialogRequest(popup.Title, popup.Description, [popup.AcknowledgeButtonLabel])
        {
            Links = [.. Links(popup)],
            Dismissible = true,
        };
        if (popup.PausesEngine)
            pause.Hold();
        PageDialog? dialog = null;
        dialog = dialogs.Show(request, button =>
        {
            if (button >= 0)
            {
                popup.Accept();
                return;
            }
            popup.Cancel();
            Volatile.Read(ref dialog)?.ShowNote(popup.CancelMessage);
        });
        var finished = 0;
        void Finish(PrivacyPopup _)
        {
            if (Interlocked.Exchange(ref finished, 1) != 0)
                return;
            dialog.Close();
            if (popup.PausesEngine)
                pause.Release();
        }
        popup.Closed += Finish;
        // It may have been answered (by a test, say) before the handler was in place.
        if (!popup.IsOpen)
            Finish(popup);
    }

    private static IEnumerable<PageLink> Links(PrivacyPopup popup)
    {
        foreach (var (label, url) in new[] { (popup.TermsOfServiceButtonLabel, popup.TermsOfServiceUrl), (popup.PrivacyPolicyButtonLabel, popup.PrivacyPolicyUrl) })
        {
            if (PageLink.IsWebAddress(url))
                yield return new PageLink(label, url);
            else
                Debug.LogWarning($"The privacy popup's link '{label}' is not a web address; the page leaves it out.");
        }
    }
}
