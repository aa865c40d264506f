/*
 * Runs a loopback HTTP server that answers by path from a table the test can change at any time.
 * ServeAsync handles one request at a time: it records the body and the request line, looks up the
 * answer, then closes the response. A client that has its reply can therefore rely on its request
 * being in the lists.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CrossPromo.Tests.Support;

/// <summary>
/// A server on a free 127.0.0.1 port answering each path with the status (and Location) the test set, 404 for
/// others; records every request as "METHOD /path" and the bodies.
/// </summary>
public sealed class TrackingServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Keyed by path without a leading slash, because ServeAsync trims it before the lookup.
    /// </summary>
    private readonly ConcurrentDictionary<string, (int Status, string? Location)> answers = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentQueue<string> bodies = new();
    private readonly Task serving;

    public TrackingServer()
    {
        // Binding to port 0 finds a free port; the probe is disposed before the listener takes
        // that port over.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            BaseUrl = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        }
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        serving = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public IReadOnlyList<string> Requests => requests.ToArray();

    public IReadOnlyList<string> Bodies => bodies.ToArray();

    /// <summary>
    /// Replaces an earlier answer for the same path and returns the full address, so
    /// "track/click/a" becomes BaseUrl followed by "track/click/a".
    /// </summary>
    public string Answer(string path, int status, string? location = null)
    {
        answers[path] = (status, location);
        return BaseUrl + path;
    }

    public void Dispose()
    {
        // Makes the pending GetContextAsync throw, which is how the serving loop ends.
        listener.Stop();
        listener.Close();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            try
            {
                // AbsolutePath leaves out the query string, so it affects neither the lookup nor
                // the record.
                var path = context.Request.Url!.AbsolutePath.TrimStart('/');
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    bodies.Enqueue(await reader.ReadToEndAsync());
                // Unknown paths are recorded as well, before they get their 404.
                requests.Enqueue(context.Request.HttpMethod + " /" + path);
                var (status, location) = answers.TryGetValue(path, out var answer) ? answer : (404, null);
                context.Response.StatusCode = status;
                // Sets the header only and leaves the status alone, so a test can pair a Location
                // with a 301 or any other status.
                if (location is not null)
                    context.Response.RedirectLocation = location;
                context.Response.Close();
            }
            catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or IOException)
            {
            }
        }
    }
}
