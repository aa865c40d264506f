/*
 * Checks that a listener added once to the services follows whichever ads object is put in.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

public class GameServicesTests : GameTest
{
    [Fact]
    public void VideoListenersFollowTheVideosPutInAndLeaveTheOldOnes()
    {
        var first = new FakeRewardedAds();
        var second = new FakeRewardedAds();
        var services = GameServices.Current;
        var successes = 0;
        services.VideoSucceeded.Add(() => successes++);

        services.Ads = first;
        first.Succeed();
        services.Ads = second;
        first.Succeed();
        second.Succeed();
        GameStatics.Reset();
        second.Succeed();

        // One success counts from each ads object while it was in place; the replaced one and the
        // one after the reset add nothing.
        Assert.Equal(2, successes);
        Assert.NotSame(services, GameServices.Current);
    }
}
