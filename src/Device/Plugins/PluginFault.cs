namespace Device.Plugins;

/// <summary>
/// An exception that escaped a plugin's work on its own thread, typically thrown by a listener callback. On a
/// phone it would crash the app; here it is recorded and the plugin goes on.
/// </summary>
public sealed record PluginFault(string PluginName, int ThreadId, Exception Exception)
{
    public override string ToString() => $"{PluginName} (thread {ThreadId}): {Exception}";
}
