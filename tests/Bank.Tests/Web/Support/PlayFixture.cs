using System.Net.WebSockets;
using Bank.Web;
using Bank.Web.Server;
using Kestle;

namespace Bank.Tests.Web.Support;

/// <summary>
/// A scene built by a test, running on the real clock on its own game thread with the browser host serving it on
/// a free port, as the program does: frames go to the pages, their input to the engine.
/// </summary>
public sealed class PlayFixture : IAsyncDisposable
{
    private readonly GameRunner runner;
    private readonly PlayServer server;

    private PlayFixture(GameRunner runner, PlayServer server, Engine engine, PageHub hub)
    {
        this.runner = runner;
        this.server = server;
        Engine = engine;
        Hub = hub;
    }

    public Engine Engine { get; }

    internal PageHub Hub { get; }

    public Uri Address => server.Address;

    public string Origin => server.Address.GetLeftPart(UriPartial.Authority);

    public Uri SocketAddress => SocketAddressOf("1");

    private Uri SocketAddressOf(string version) => new($"ws://{server.Address.Authority}/play?v={version}");

    /// <summary>
    /// Starts the engine, builds the scene with <paramref name="build"/> on its thread, and serves it, with the
    /// status report <paramref name="status"/> builds when one is given.
    /// </summary>
    public static async Task<PlayFixture> StartAsync(Action build, Func<IReadOnlyList<string>, Task<byte[]>>? status = null)
    {
        PageHub? hub = null;
        Engine? engine = null;
        var runner = new GameRunner(
            () =>
            {
                engine = new Engine(new RealClock());
                build();
                return engine;
            },
            running => hub = BrowserPlay.Watch(running, TestScene.TestLooks()),
            () => engine?.Dispose());
        runner.Start();
        var started = await runner.Started;
        var server = await PlayServer.StartAsync(0, PageFiles.Load(PageFiles.DefaultFolder), Task.FromResult(hub!), status);
        return new PlayFixture(runner, server, started, hub!);
    }

    /// <summary>Runs <paramref name="read"/> on the game's thread between frames.</summary>
    public Task<T> OnGame<T>(Func<T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Engine.Post(() =>
        {
            try
            {
                result.SetResult(read());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return result.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>The game's seconds (see <see cref="GameWait"/>), read on its thread.</summary>
    public Task<double> GameSecondsAsync() => OnGame(() => (double)Engine.Time.UnscaledTime);

    /// <summary>
    /// Checks <paramref name="condition"/> on the game's thread between frames until it holds; fails after
    /// <paramref name="seconds"/> of the game's seconds.
    /// </summary>
    public Task WaitOnGame(Func<bool> condition, string what, double seconds = 10) =>
        GameWait.UntilAsync(() => OnGame(() => (condition(), (double)Engine.Time.UnscaledTime)), what, seconds);

    /// <summary>Opens a socket as the page does (its origin, the protocol version, unless told otherwise).</summary>
    public async Task<ClientWebSocket> ConnectAsync(string? origin = null, string version = "1")
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if ((origin ?? Origin) is { Length: > 0 } sent)
            socket.Options.SetRequestHeader("Origin", sent);
        await socket.ConnectAsync(SocketAddressOf(version), CancellationToken.None);
        return socket;
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        runner.Stop();
    }
}
