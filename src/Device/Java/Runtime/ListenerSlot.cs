namespace Device.Java.Runtime;

/// <summary>The listener a plugin object was given with setKestleProxyListener; none until set. Any thread.</summary>
internal sealed class ListenerSlot
{
    private volatile JvmProxyObject? listener;

    public JvmProxyObject? Current => listener;

    public void Set(JvmProxyObject? value) => listener = value;

    /// <summary>Calls the listener back, when there is one, on the calling (plugin) thread.</summary>
    public void Notify(string method, params object?[] args) => listener?.Invoke(method, args);
}
