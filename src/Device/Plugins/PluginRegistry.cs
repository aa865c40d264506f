using Device.Java;
using Device.Threading;

namespace Device.Plugins;

/// <summary>
/// The plugins installed on the phone, each reachable by its typed handle, with their Java classes defined in the
/// VM under their Java class names. A class that no plugin defines (or that was uninstalled) is not found.
/// </summary>
public sealed class PluginRegistry : IDisposable
{
    private readonly JavaVm vm;
    private readonly List<SimulatedPlugin> plugins = [];
    private SimulatedPlugin[] snapshot = [];
    private readonly List<PluginFault> faults = [];

    internal PluginRegistry(JavaVm vm) => this.vm = vm;

    /// <summary>
    /// Raised on the plugin's thread for every exception that escapes a plugin's work. A subscriber that throws is
    /// written to standard error; the other subscribers still hear the fault and the plugin goes on.
    /// </summary>
    public event Action<PluginFault>? Faulted;

    /// <summary>The outstanding work of every installed plugin together.</summary>
    internal PluginWorkCount Work { get; } = new();

    /// <summary>The installed plugins; a snapshot replaced (never changed) when a plugin is installed.</summary>
    public IReadOnlyList<SimulatedPlugin> All => Volatile.Read(ref snapshot);

    public IReadOnlyList<PluginFault> Faults
    {
        get
        {
            lock (faults)
                return [.. faults];
        }
    }

    public T Get<T>() where T : SimulatedPlugin =>
        All.OfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"No {typeof(T).Name} is installed.");

    /// <summary>Removes one Java class, as on a phone whose build lacks that plugin; false when it was not there.</summary>
    public bool Uninstall(string javaClassName) => vm.RemoveClass(javaClassName);

    /// <summary>
    /// Waits (wall clock, up to <paramref name="timeout"/>) until no plugin runs or has work due now; work due later
    /// on the plugin clock may remain. Throws <see cref="TimeoutException"/> naming the plugins still busy.
    /// </summary>
    public void WaitUntilIdle(TimeSpan timeout)
    {
        // Runs after every simulated frame, where the plugins are nearly always idle already: one read when none has
        // work at all, and no clock is read while none has work due.
        if (Work.IsZero)
            return;
        var all = Volatile.Read(ref snapshot);
        if (AllIdle(all))
            return;
        var deadline = DateTime.UtcNow + timeout;
        // One plugin's work may post to another's: done only when a whole pass finds all idle.
        while (true)
        {
            for (var i = 0; i < all.Length; i++)
            {
                if (all[i].Worker.IsIdle)
                    continue;
                var left = deadline - DateTime.UtcNow;
                all[i].Worker.WaitUntilIdle(left > TimeSpan.Zero ? left : TimeSpan.Zero);
            }
            // Runs after every simulated frame: look for a busy plugin without allocating.
            if (AllIdle(all))
                return;
            if (DateTime.UtcNow >= deadline)
            {
                var busy = all.Where(p => !p.Worker.IsIdle).Select(p => p.Name);
                throw new TimeoutException($"Plugins still busy after {timeout.TotalSeconds:0.###} s: {string.Join(", ", busy)}.");
            }
        }
    }

    public void Dispose()
    {
        foreach (var plugin in All)
            plugin.Dispose();
    }

    internal T Register<T>(T plugin) where T : SimulatedPlugin
    {
        foreach (var cls in plugin.DefineClasses())
            vm.DefineClass(cls);
        lock (plugins)
        {
            plugins.Add(plugin);
            Volatile.Write(ref snapshot, [.. plugins]);
        }
        return plugin;
    }

    private static bool AllIdle(SimulatedPlugin[] all)
    {
        for (var i = 0; i < all.Length; i++)
        {
            if (!all[i].Worker.IsIdle)
                return false;
        }
        return true;
    }

    internal void Report(PluginFault fault)
    {
        lock (faults)
            faults.Add(fault);
        if (Faulted is not { } subscribers)
            return;
        foreach (var subscriber in subscribers.GetInvocationList())
        {
            try
            {
                ((Action<PluginFault>)subscriber)(fault);
            }
            catch (Exception e)
            {
                // Thrown on the plugin's thread, it would end the program.
                Console.Error.WriteLine($"A Plugins.Faulted subscriber threw on the fault of {fault.PluginName}: {e}");
            }
        }
    }
}
