using System.Net.WebSockets;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// One page's socket: a receive loop that parses the page's messages and hands them to the hub, and a send loop
/// that sends queued text messages, then the newest frame. A slow page skips frames instead of queueing them; a page
/// so far behind that its queued texts pass <see cref="MaxQueuedTextBytes"/> has its socket closed (it reconnects and
/// is sent the whole state again).
/// </summary>
internal sealed class PageConnection
{
    /// <summary>Messages a page may send per second on average, and at once.</summary>
    private const double MessagesPerSecond = 1000;

    /// <summary>Bytes of text messages a page may have waiting; well over what joining sends (the welcome, the state, two creatives).</summary>
    internal const int MaxQueuedTextBytes = 8 * 1024 * 1024;

    private readonly WebSocket socket;
    private readonly PageHub hub;
    private readonly object gate = new();
    private readonly Queue<byte[]> texts = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly MessageRateLimit rate;
    private byte[] pendingFrame = new byte[16 * 1024];
    private byte[] sendingFrame = new byte[16 * 1024];
    private int pendingLength;
    private long queuedTextBytes;
    private bool fellBehind;
    private bool frameWaiting;
    private bool woken;
    private long lastRateReport = long.MinValue;

    public PageConnection(WebSocket socket, PageHub hub, int number, InputFeed feed, HeldControls held, TimeProvider time)
    {
        this.socket = socket;
        this.hub = hub;
        Number = number;
        Input = new PageInput(feed, number, held);
        rate = new MessageRateLimit(time, MessagesPerSecond, MessagesPerSecond);
        Time = time;
    }

    /// <summary>The page's number in this run, from 1.</summary>
    public int Number { get; }

    public PageInput Input { get; }

    private TimeProvider Time { get; }

    /// <summary>Runs both loops until the page closes, the socket fails or <paramref name="stopping"/> is cancelled.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var sending = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        var sender = SendLoopAsync(sending.Token);
        var closeStatus = WebSocketCloseStatus.NormalClosure;
        var closeReason = "";
        try
        {
            (closeStatus, closeReason) = await ReceiveLoopAsync(stopping);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            closeStatus = WebSocketCloseStatus.EndpointUnavailable;
            closeReason = "stopping";
        }
        finally
        {
            Input.ReleaseAll();
            sending.Cancel();
            try
            {
                await sender;
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
                // The page went away mid-send.
            }
        }
        await CloseAsync(closeStatus, closeReason);
    }

    /// <summary>Offers the newest frame; the page gets it unless a newer one comes first. Main thread.</summary>
    public void OfferFrame(ReadOnlySpan<byte> frame)
    {
        lock (gate)
        {
            if (pendingFrame.Length < frame.Length)
                pendingFrame = new byte[Math.Max(frame.Length, pendingFrame.Length * 2)];
            frame.CopyTo(pendingFrame);
            pendingLength = frame.Length;
            frameWaiting = true;
            WakeLocked();
        }
    }

    /// <summary>
    /// Queues a text message (JSON, UTF-8); sent before the next frame. Past the bound the queue is dropped and the
    /// socket closed once the send in flight ends. Any thread.
    /// </summary>
    public void SendText(byte[] message)
    {
        lock (gate)
        {
            if (fellBehind)
                return;
            if (queuedTextBytes + message.Length > MaxQueuedTextBytes)
            {
                fellBehind = true;
                texts.Clear();
                queuedTextBytes = 0;
            }
            else
            {
                texts.Enqueue(message);
                queuedTextBytes += message.Length;
            }
            WakeLocked();
        }
    }

    private async Task<(WebSocketCloseStatus, string)> ReceiveLoopAsync(CancellationToken stopping)
    {
        var buffer = new byte[BrowserProtocol.MaxClientMessageBytes];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    Debug.LogWarningFormat("Browser: page {0} sent a message over {1} bytes; its socket is closed.", Number, buffer.Length);
                    return (WebSocketCloseStatus.MessageTooBig, "message too big");
                }
                result = await socket.ReceiveAsync(buffer.AsMemory(length), stopping);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
                return (WebSocketCloseStatus.NormalClosure, "");
            if (!rate.TryTake())
            {
                ReportRate();
                continue;
            }
            if (result.MessageType == WebSocketMessageType.Binary)
            {
                Debug.LogWarningFormat("Browser: dropped a binary message of page {0}; pages send text.", Number);
                continue;
            }
            if (!TryParse(buffer.AsSpan(0, length), out var message, out var error))
            {
                Debug.LogWarningFormat("Browser: dropped a message of page {0} that does not parse: {1}.", Number, error);
                continue;
            }
            hub.Handle(this, message);
        }
    }

    /// <summary>The parser's answer; a fault in it drops the message instead of the page's socket, and quotes nothing of it.</summary>
    private static bool TryParse(ReadOnlySpan<byte> utf8, out ClientMessage message, out string error)
    {
        try
        {
            return ClientMessageParser.TryParse(utf8, out message, out error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            message = default;
            error = $"the parser failed ({e.GetType().Name})";
            return false;
        }
    }

    private async Task SendLoopAsync(CancellationToken cancel)
    {
        while (true)
        {
            await wake.WaitAsync(cancel);
            byte[]? frame = null;
            var frameLength = 0;
            var behind = false;
            while (true)
            {
                byte[]? text;
                lock (gate)
                {
                    woken = false;
                    behind = fellBehind;
                    if (behind)
                        break;
                    if (texts.TryDequeue(out text))
                        queuedTextBytes -= text.Length;
                    else
                    {
                        if (frameWaiting)
                        {
                            (pendingFrame, sendingFrame) = (sendingFrame, pendingFrame);
                            frame = sendingFrame;
                            frameLength = pendingLength;
                            frameWaiting = false;
                        }
                        break;
                    }
                }
                await socket.SendAsync(text, WebSocketMessageType.Text, endOfMessage: true, cancel);
            }
            if (behind)
            {
                await CloseBehindAsync(cancel);
                return;
            }
            if (frame != null)
                await socket.SendAsync(frame.AsMemory(0, frameLength), WebSocketMessageType.Binary, endOfMessage: true, cancel);
        }
    }

    /// <summary>
    /// Closes the socket of a page too far behind; the receive loop ends with the page's answering close. A page that
    /// does not read even that has its socket aborted.
    /// </summary>
    private async Task CloseBehindAsync(CancellationToken cancel)
    {
        Debug.LogWarningFormat("Browser: page {0} fell over {1} bytes of messages behind; its socket is closed.", Number, MaxQueuedTextBytes);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(2));
        await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "too far behind", timeout.Token);
    }

    private void WakeLocked()
    {
        if (woken)
            return;
        woken = true;
        wake.Release();
    }

    /// <summary>One log line a second at most for a page over its rate.</summary>
    private void ReportRate()
    {
        var now = Time.GetTimestamp();
        if (lastRateReport != long.MinValue && Time.GetElapsedTime(lastRateReport, now) < TimeSpan.FromSeconds(1))
            return;
        lastRateReport = now;
        Debug.LogWarningFormat("Browser: page {0} sends more than {1} messages a second; the rest are dropped.", Number, MessagesPerSecond);
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(status, reason, timeout.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The page is gone already.
        }
    }
}
