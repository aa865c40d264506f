/*
 * Runs a PageConnection over a fake WebSocket whose sends hang until the test resumes it, so that
 * texts pile up while nothing is read. The test queues its messages, resumes the socket and then
 * checks one of two ends: all texts delivered with no close, or a close with PolicyViolation.
 * StalledSocket counts the texts that get through and records the close status, and the assertions
 * read both. Its receive side completes only after a close was sent, so the run ends through that
 * close or through the test's cancellation.
 */
using System.Net.WebSockets;
using Bank.Web.Server;
using Kestle;

namespace Bank.Tests.Web.Server;

/// <summary>What a page that stops reading its socket can have waiting: frames are replaced, texts are bounded.</summary>
public sealed class PageConnectionQueueTests
{
    /// <summary>
    /// Text messages offered while the page reads nothing: a joining page's burst is all delivered once it reads again;
    /// past the bound the queue used to grow without end, and now the socket is closed saying why.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(200, true)]
    public async Task AStalledPagesTextsAreBoundedAndPastTheBoundItsSocketIsClosed(int messages, bool closed)
    {
        Debug.DefaultSink = null;
        var socket = new StalledSocket();
        var feed = new InputFeed();
        var page = new PageConnection(socket, new PageHub(feed, "{}"u8.ToArray()), 1, feed, new HeldControls(feed), TimeProvider.System);
        using var stop = new CancellationTokenSource();
        var run = page.RunAsync(stop.Token);

        // The two cases offer 5 MiB and 50 MiB in all, so they hold only while MaxQueuedTextBytes
        // lies between those totals; changing the bound may need new message counts.
        var message = new byte[256 * 1024];
        // SendText must return without waiting for the socket: Resume comes after the loop, so a
        // call that waited would hang the test.
        for (var i = 0; i < messages; i++)
            page.SendText(message);
        socket.Resume();

        if (closed)
        {
            await run.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.ClosedWith);
            // The extra one leaves room for a text that was already handed to the socket, and so
            // no longer queued, when the rest piled up.
            Assert.InRange(socket.TextsSent, 0, PageConnection.MaxQueuedTextBytes / message.Length + 1);
        }
        else
        {
            // Waiting for the last text comes before the cancellation, which could otherwise cut
            // off sends still under way.
            await socket.WaitForTextsAsync(messages).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Null(socket.ClosedWith);
            await stop.CancelAsync();
            await run.WaitAsync(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>A page that reads nothing until resumed; it answers a close as a browser does.</summary>
    private sealed class StalledSocket : WebSocket
    {
        /// <summary>
        /// Continuations run asynchronously, so the stalled sends do not go on inside Resume on the
        /// test's own thread.
        /// </summary>
        private readonly TaskCompletionSource reading = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource closing = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Guards the text count together with the waiters: a waiter compares and registers in one
        /// step, so no text can be counted in between and leave it waiting forever.
        /// </summary>
        private readonly object gate = new();
        private readonly List<(int Count, TaskCompletionSource Done)> waiters = new();
        private int textsSent;
        private WebSocketState state = WebSocketState.Open;

        public int TextsSent => Volatile.Read(ref textsSent);

        public WebSocketCloseStatus? ClosedWith { get; private set; }

        public override WebSocketCloseStatus? CloseStatus => ClosedWith;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => state;

        public override string? SubProtocol => null;

        public void Resume() => reading.TrySetResult();

        public Task WaitForTextsAsync(int count)
        {
            lock (gate)
            {
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (textsSent >= count)
                    done.SetResult();
                else
                    waiters.Add((count, done));
                return done.Task;
            }
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            await reading.Task.WaitAsync(cancellationToken);
            // Other kinds of message stall like texts but are not counted, so frames cannot
            // satisfy a wait for texts.
            if (messageType != WebSocketMessageType.Text)
                return;
            lock (gate)
            {
                textsSent++;
                foreach (var (count, done) in waiters)
                {
                    // Waiters stay in the list once met, so later texts reach them again;
                    // TrySetResult ignores the repeat where SetResult would throw.
                    if (textsSent >= count)
                        done.TrySetResult();
                }
            }
        }

        public override async Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            await reading.Task.WaitAsync(cancellationToken);
            ClosedWith = closeStatus;
            state = WebSocketState.CloseSent;
            closing.TrySetResult();
        }

        /// <summary>
        /// Stays pending until a close was sent, then returns an empty Close message as the
        /// browser's answer; cancelling the token ends the wait with an exception instead.
        /// </summary>
        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await closing.Task.WaitAsync(cancellationToken);
            state = WebSocketState.Closed;
            return new WebSocketReceiveResult(0, WebSocketMessageType.Close, true);
        }

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

        public override void Abort() => state = WebSocketState.Aborted;

        public override void Dispose()
        {
        }
    }
}
