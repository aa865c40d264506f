using Device.Java.Runtime;

namespace Device.Plugins.Platform;

/// <summary>How the phone reaches the internet, as the platform reports it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}

/// <summary>
/// The phone's network, <see cref="ClassName"/>: the static getInternetReachability() answers at once with the
/// <see cref="NetworkReachability"/> value as an int (the local network by default). A setting turns it off.
/// </summary>
public sealed class NetworkPlugin : SimulatedPlugin
{
    public const string ClassName = "com.kestle.player.NetworkReachability";

    private volatile int reachability = (int)NetworkReachability.ViaLocalAreaNetwork;
    private int queries;

    internal NetworkPlugin(PluginHost host)
        : base("network", host)
    {
    }

    public NetworkReachability Reachability
    {
        get => (NetworkReachability)reachability;
        set => reachability = (int)value;
    }

    /// <summary>Whether any network is reachable; setting false takes the phone offline, true puts it on the local network.</summary>
    public bool Online
    {
        get => Reachability != NetworkReachability.NotReachable;
        set => Reachability = value ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>How many times the reachability was asked.</summary>
    public int Queries => Volatile.Read(ref queries);

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        yield return new JvmClassBuilder(ClassName)
            .Static("getInternetReachability", JavaType.Int, [], _ =>
            {
                Interlocked.Increment(ref queries);
                return reachability;
            })
            .Build();
    }
}
