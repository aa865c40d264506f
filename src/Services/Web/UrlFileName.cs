namespace Tavrin.Web;

/// <summary>The file name that a URL names: the last segment of its path, query and fragment left out.</summary>
public static class UrlFileName
{
    /// <summary>
    /// The last segment of the URL's normalised path, still percent-encoded (so it never holds a "/");
    /// empty when the path ends with "/". A text that is not an absolute URL is taken as a path.
    /// </summary>
    public static string Of(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var path = Uri.TryCreate(url, UriKind.Absolute, out var address) ? address.AbsolutePath : url;
        var name = Path.GetFileName(path);
        return name is "." or ".." ? "" : name;
    }
}
