using Device.Java.Runtime;
using Device.Threading;

namespace Device.Plugins;

/// <summary>
/// A simulated Java plugin of the phone: the Java classes it defines, and the worker thread it answers on.
/// Subclasses are the typed handles through which tests and the program set and read the plugin's state.
/// </summary>
public abstract class SimulatedPlugin : IDisposable
{
    private protected SimulatedPlugin(string name, PluginHost host)
    {
        Name = name;
        Host = host;
        Worker = new PluginWorker(name, host.Time, e => host.ReportFault(name, e), host.Work);
    }

    /// <summary>The plugin's name, also its worker thread's name.</summary>
    public string Name { get; }

    public PluginWorker Worker { get; }

    private protected PluginHost Host { get; }

    private protected PluginDelays Delays => Host.Delays;

    public virtual void Dispose() => Worker.Dispose();

    internal abstract IEnumerable<JvmClass> DefineClasses();

    /// <summary>Runs work on the plugin's thread after a delay of the plugin clock.</summary>
    private protected void Post(TimeSpan delay, Action work) => Worker.Post(delay, work);
}
