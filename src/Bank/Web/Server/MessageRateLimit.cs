namespace Bank.Web.Server;

/// <summary>
/// A token bucket that caps how many messages a page may send: <paramref name="perSecond"/> on average, bursts up to
/// <paramref name="burst"/>. Messages beyond it are dropped, so a page cannot flood the game's input queue.
/// </summary>
internal sealed class MessageRateLimit(TimeProvider time, double perSecond, double burst)
{
    private readonly double capacity = burst;
    private double tokens = burst;
    private long last = time.GetTimestamp();

    /// <summary>Takes one message's token; false when the page is over its rate.</summary>
    public bool TryTake()
    {
        var now = time.GetTimestamp();
        tokens = Math.Min(capacity, tokens + time.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1)
            return false;
        tokens--;
        return true;
    }
}
