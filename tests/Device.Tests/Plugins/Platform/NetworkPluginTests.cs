/*
 * Checks that reachability is answered directly from the call, with no wait for plugin threads,
 * and follows the phone's online switch.
 */
using Device.Java;
using Device.Plugins.Platform;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Platform;

public sealed class NetworkPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    [Fact]
    public void TheNetworkAnswersItsReachabilityAtOnceAndASettingTakesItOffline()
    {
        using var reachability = new JavaClass(NetworkPlugin.ClassName);
        Assert.Equal((int)NetworkReachability.ViaLocalAreaNetwork, reachability.CallStatic<int>("getInternetReachability"));

        phone.Network.Online = false;

        Assert.Equal((int)NetworkReachability.NotReachable, reachability.CallStatic<int>("getInternetReachability"));
        // Both calls count, the offline one too, so the second answer was asked for afresh through
        // the same class object.
        Assert.Equal(2, phone.Network.Queries);
    }
}
