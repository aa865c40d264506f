using Bank.Web.Server;
using Device.Threading;

namespace Bank.Tests.Web.Server;

/// <summary>A page may send a burst at once, then only as fast as its rate refills; an idle page never banks more than one burst.</summary>
public sealed class MessageRateLimitTests
{
    private readonly ManualTimeProvider time = new();

    private static int Take(MessageRateLimit limit, int tries)
    {
        var taken = 0;
        for (var i = 0; i < tries; i++)
            taken += limit.TryTake() ? 1 : 0;
        return taken;
    }

    [Fact]
    public void ABurstIsTakenThenTheRateRefillsAndIdleTimeNeverBanksMoreThanOneBurst()
    {
        var limit = new MessageRateLimit(time, perSecond: 100, burst: 10);

        Assert.Equal(10, Take(limit, 50));
        Assert.False(limit.TryTake());

        time.Advance(TimeSpan.FromMilliseconds(50));
        Assert.Equal(5, Take(limit, 50));

        time.Advance(TimeSpan.FromHours(1));
        Assert.Equal(10, Take(limit, 50));
    }
}
