/*
 * A small HTTP server that lets tests see what the SDK posts and choose the answer. The
 * constructor starts listening and launches an accept loop, which hands each connection to its own
 * task. That task reads a request, records it, and then replies or hangs, until the client closes
 * or Dispose cancels. The request list is shared between those tasks and the test thread under a
 * lock, while the settings a test changes are volatile fields.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sdk.Tests.Support;

/// <summary>
/// A stand-in impression collector on 127.0.0.1 and a free port: records each request's path and body and answers
/// with <see cref="Status"/> and <see cref="Body"/>, or never while <see cref="Hang"/> is set.
/// </summary>
public sealed class TestCollector : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<(string Path, string Body)> requests = [];

    public TestCollector()
    {
        listener.Start();
        // The port is assigned when the listener starts, so the address can only be built after
        // that.
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }

    /// <summary>
    /// Volatile because the test thread writes these while server tasks read them; a change applies
    /// to the next reply that is built.
    /// </summary>
    public volatile int Status = 200;
    public volatile string Body = "{\"status\":\"ok\"}";
    public volatile bool Hang;

    public IReadOnlyList<(string Path, string Body)> Requests
    {
        // Returns a copy made under the lock, so the test can enumerate it while further requests
        // arrive.
        get { lock (requests) return [.. requests]; }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling or stopping the listener in Dispose ends the accept call with one of
                // these exceptions, which is the normal way out.
                return;
            }
            // Not awaited, so a connection that hangs does not keep others from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            // Loops because a client may send several requests over one kept-alive connection.
            while (true)
            {
                var head = await ReadHeadAsync(stream);
                if (head is null)
                    return;
                var lines = head.Split("\r\n");
                // The request line has three parts split by spaces: "POST /track HTTP/1.1" gives
                // "/track".
                var path = lines[0].Split(' ')[1];
                // "Content-Length:" is 15 characters long, so "Content-Length: 27" parses to 27.
                // Without the header the length is 0 and the body is recorded as empty.
                var length = lines.Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    .Select(l => int.Parse(l[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, stop.Token);
                // Recorded before any answer is sent, so a client that has its reply, or is left
                // hanging, can already be found in Requests.
                lock (requests)
                    requests.Add((path, Encoding.UTF8.GetString(body)));
                if (Hang)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var reply = Encoding.UTF8.GetBytes(Body);
                // The length counts the encoded bytes, not the characters, which differ as soon as
                // Body holds non-ASCII text.
                var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {reply.Length}\r\n\r\n");
                await stream.WriteAsync(answer, stop.Token);
                await stream.WriteAsync(reply, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException or EndOfStreamException)
        {
        }
    }

    private async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads single bytes up to the blank line that ends the headers, so no part of the body is
        // consumed here. A connection closed before that gives null.
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString([.. head]);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
