using Device.Java;
using Device.Messaging;
using Device.Threading;

namespace Device.Plugins;

/// <summary>What every simulated plugin is given: the VM, the plugin clock and delays, its seed and its fault sink.</summary>
internal sealed class PluginHost
{
    private readonly int seed;
    private readonly Action<PluginFault> reportFault;

    public PluginHost(JavaVm vm, TimeProvider time, PluginDelays delays, int seed, NativeMessageBridge nativeMessages, Action<PluginFault> reportFault, PluginWorkCount work)
    {
        Work = work;
        Vm = vm;
        Time = time;
        Delays = delays;
        NativeMessages = nativeMessages;
        this.seed = seed;
        this.reportFault = reportFault;
    }

    public JavaVm Vm { get; }
    public TimeProvider Time { get; }
    public PluginDelays Delays { get; }
    public NativeMessageBridge NativeMessages { get; }

    /// <summary>The outstanding work of every plugin's worker together.</summary>
    public PluginWorkCount Work { get; }

    /// <summary>A random source of the plugin's own, the same for the same phone seed and plugin name.</summary>
    public Random CreateRandom(string pluginName)
    {
        // FNV-1a: string.GetHashCode differs between processes.
        var hash = 2166136261u;
        foreach (var c in pluginName)
            hash = unchecked((hash ^ c) * 16777619u);
        return new Random(unchecked(seed ^ (int)hash));
    }

    public void ReportFault(string pluginName, Exception exception) =>
        reportFault(new PluginFault(pluginName, Environment.CurrentManagedThreadId, exception));
}
