using Kestle;

namespace Bank.Web;

/// <summary>
/// Runs an engine on a thread of its own, which is the engine's main thread, frame after frame until stopped; then
/// tells the game it quits and lets the starter close what it opened (a session writes the preferences then).
/// </summary>
internal sealed class GameRunner
{
    private readonly Thread thread;
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource<Engine> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<Engine> start;
    private readonly Action<Engine> prepare;
    private readonly Action stopped;

    /// <param name="start">Makes the engine and loads the game, on the game's thread.</param>
    /// <param name="prepare">Runs on the game's thread once the game stands, before its first frame.</param>
    /// <param name="stopped">Closes what <paramref name="start"/> opened, on the game's thread, also after a failure.</param>
    public GameRunner(Func<Engine> start, Action<Engine> prepare, Action stopped)
    {
        this.start = start;
        this.prepare = prepare;
        this.stopped = stopped;
        thread = new Thread(Run) { Name = "Game" };
    }

    /// <summary>Completes once the game stands (or failed to start).</summary>
    public Task<Engine> Started => started.Task;

    /// <summary>Completes when the game has stopped and been closed; faults if a frame threw.</summary>
    public Task Finished => finished.Task;

    public void Start() => thread.Start();

    /// <summary>Stops the frame loop and waits until the game is closed.</summary>
    public void Stop()
    {
        stop.Cancel();
        if (thread.IsAlive)
            thread.Join();
    }

    private void Run()
    {
        try
        {
            var engine = start();
            prepare(engine);
            started.SetResult(engine);
            engine.RunRealtime(stop.Token);
            engine.Quit();
            stopped();
            finished.SetResult();
        }
        catch (Exception e)
        {
            try
            {
                stopped();
            }
            catch (Exception closing)
            {
                e = new AggregateException(e, closing);
            }
            started.TrySetException(e);
            finished.TrySetException(e);
        }
    }
}
