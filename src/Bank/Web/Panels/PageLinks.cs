using System.Text.Json;
using Bank.Web.Dialogs;
using Bank.Web.Server;
using Kestle;

namespace Bank.Web.Panels;

/// <summary>
/// Addresses the game opens (the settings' legal pages) open in a new tab of the pages: each web address goes to
/// every page as an "openUrl" message; anything else (no http or https) is refused with a log line.
/// </summary>
internal sealed class PageLinks
{
    public const string MessageType = "openUrl";

    private readonly PageHub hub;

    public PageLinks(PageHub hub)
    {
        this.hub = hub;
        SystemUrl.Opening += Open;
    }

    private void Open(string url)
    {
        if (!PageLink.IsWebAddress(url))
        {
            Debug.LogWarning("Browser: an address that is not a web address was not opened.");
            return;
        }
        hub.SendToAll(JsonSerializer.SerializeToUtf8Bytes(new { type = MessageType, url }));
    }
}
