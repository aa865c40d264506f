using System.Net.Http.Headers;

namespace Tavrin.Web;

/// <summary>What a download kept of an HTTP answer: its status and its headers as received.</summary>
public sealed class WebResponseInfo
{
    private readonly Dictionary<string, string> headers;

    public WebResponseInfo(int statusCode, string? reasonPhrase, IReadOnlyDictionary<string, string> headers)
    {
        StatusCode = statusCode;
        ReasonPhrase = reasonPhrase ?? "";
        this.headers = new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
    }

    public int StatusCode { get; }

    public string ReasonPhrase { get; }

    /// <summary>A header's value exactly as the server sent it (several values joined by ", "); null when absent.</summary>
    public string? GetHeader(string name) => headers.GetValueOrDefault(name);

    internal static WebResponseInfo From(HttpResponseMessage message)
    {
        var received = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Collect(message.Headers.NonValidated, received);
        Collect(message.Content.Headers.NonValidated, received);
        return new WebResponseInfo((int)message.StatusCode, message.ReasonPhrase, received);
    }

    private static void Collect(HttpHeadersNonValidated source, Dictionary<string, string> into)
    {
        foreach (var (name, values) in source)
            into[name] = string.Join(", ", values);
    }
}
