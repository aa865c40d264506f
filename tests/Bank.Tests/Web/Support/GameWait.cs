using System.Diagnostics;

namespace Bank.Tests.Web.Support;

/// <summary>
/// Waits for what a running game does, budgeted in its own seconds: the frame loop's seconds (real time with each
/// frame capped, as the game's status reports them), which fall behind the wall clock when frames are slow, so a
/// loaded machine gets as much play as an idle one. They run on while the game is paused. A wall-clock cap, much
/// longer, ends a wait on a game whose clock stopped.
/// </summary>
public static class GameWait
{
    /// <summary>How often a wait looks again, in wall time.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Looks with <paramref name="probe"/> (whether it holds, and the game's seconds when it looked) until it holds;
    /// fails once <paramref name="seconds"/> of the game's seconds have passed, or the wall-clock cap.
    /// </summary>
    public static async Task UntilAsync(Func<Task<(bool Done, double GameSeconds)>> probe, string what, double seconds)
    {
        var wall = Stopwatch.StartNew();
        var cap = WallCap(seconds);
        double? start = null;
        while (true)
        {
            var (done, now) = await probe();
            if (done)
                return;
            start ??= now;
            var spent = now - start.Value;
            if (spent > seconds || wall.Elapsed > cap)
                throw new TimeoutException(
                    $"Never saw: {what} (waited {spent:0.0} of {seconds:0.#} game seconds, {wall.Elapsed.TotalSeconds:0.0} s of wall time).");
            await Task.Delay(Poll);
        }
    }

    /// <summary>The wall time a wait of <paramref name="seconds"/> game seconds may take at most.</summary>
    public static TimeSpan WallCap(double seconds) => TimeSpan.FromSeconds(Math.Max(60, 10 * seconds));
}
