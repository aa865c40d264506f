namespace Bank.Web.Dialogs;

/// <summary>A link a dialog shows (terms of service, a privacy policy); the page opens it in a new tab.</summary>
public sealed record PageLink(string Label, string Url)
{
    /// <summary>Whether <paramref name="url"/> is an absolute http or https address: the only links a page opens, never script or file ones.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
