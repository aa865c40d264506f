using Kestle;
using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// What the click targets may open: absolute http, https and market addresses only (never script, file or other
/// schemes), and which addresses are store web pages to hand to the store app instead.
/// </summary>
public static class StoreLinks
{
    /// <summary>The Play store's public web host.</summary>
    public const string PlayStoreHost = "play.google.com";

    public const string MarketDetails = "market://details";

    /// <summary>Whether the address's host is the Play store's web host or one of its subdomains (no look-alikes).</summary>
    public static bool IsPlayStoreAddress(Uri address) =>
        address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
        && (string.Equals(address.Host, PlayStoreHost, StringComparison.OrdinalIgnoreCase)
            || address.Host.EndsWith("." + PlayStoreHost, StringComparison.OrdinalIgnoreCase));

    /// <summary>A store web page as the store app's address ("market://details" and the query); others unchanged.</summary>
    public static string ToStoreAppAddress(Uri address) =>
        IsPlayStoreAddress(address) ? MarketDetails + address.Query : address.OriginalString;

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == "market");

    /// <summary>Opens the address through the system; false (with a warning) for one that is not openable.</summary>
    public static bool TryOpen(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("[cp] Refused to open an address that is not a web or store address: " + url);
            return false;
        }
        SystemUrl.Open(url);
        return true;
    }
}
