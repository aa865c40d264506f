/*
 * Receives whole WebSocket messages for tests and sends JSON texts. ReceiveAsync joins a message's
 * fragments, and the two Next methods call it in a loop, dropping whatever they were not asked
 * for. A skipped message is consumed, so a test must ask for messages in their order of arrival.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Bank.Tests.Web.Support;

/// <summary>Reads a socket's messages with a time-out: texts as JSON, frames as bytes.</summary>
public static class SocketMessages
{
    public static async Task<(WebSocketMessageType Type, byte[] Data)> ReceiveAsync(WebSocket socket, TimeSpan? timeout = null)
    {
        // One timer covers all fragments of the message; when it expires, the pending receive
        // throws instead of returning a partial message.
        using var cancel = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        ValueWebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer.AsMemory(), cancel.Token);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return (result.MessageType, message.ToArray());
    }

    /// <summary>The next text message whose "type" is <paramref name="type"/>, skipping frames and other texts.</summary>
    public static async Task<JsonElement> NextTextAsync(WebSocket socket, string type)
    {
        // Each pass gets its own ten seconds, so the limit applies per message, not to the whole
        // search.
        while (true)
        {
            var (kind, data) = await ReceiveAsync(socket);
            if (kind != WebSocketMessageType.Text)
                continue;
            var json = JsonDocument.Parse(data).RootElement;
            // A text without a "type" property throws here rather than being skipped.
            if (json.GetProperty("type").GetString() == type)
                return json;
        }
    }

    public static async Task<byte[]> NextFrameAsync(WebSocket socket)
    {
        while (true)
        {
            var (kind, data) = await ReceiveAsync(socket);
            if (kind == WebSocketMessageType.Binary)
                return data;
        }
    }

    public static Task SendAsync(WebSocket socket, string json) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
}
