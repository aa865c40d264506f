namespace Tavrin.Web;

/// <summary>A download that the server answered with a status other than 2xx.</summary>
public sealed class WebDownloadException(WebResponseInfo response)
    : Exception($"The remote server returned an error: ({response.StatusCode}) {response.ReasonPhrase}.")
{
    public WebResponseInfo Response { get; } = response;
}
