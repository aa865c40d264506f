namespace Device.Java.Runtime;

/// <summary>
/// The Java side of a <see cref="JavaProxy"/>: what a plugin holds as its listener and calls back by method
/// name, on the plugin's thread.
/// </summary>
internal sealed class JvmProxyObject
{
    private readonly JavaVm vm;

    public JvmProxyObject(JavaVm vm, JavaProxy proxy)
    {
        this.vm = vm;
        Proxy = proxy;
    }

    public JavaProxy Proxy { get; }

    public string InterfaceName => Proxy.JavaInterfaceName;

    /// <summary>
    /// Calls the listener method with Java arguments. Java objects among them reach C# as new handles that the
    /// C# method owns; when no C# method takes the call they are released here.
    /// </summary>
    public void Invoke(string methodName, params object?[] javaArgs)
    {
        var args = new object?[javaArgs.Length];
        for (var i = 0; i < javaArgs.Length; i++)
            args[i] = JavaMarshal.ToProxyArgument(vm, javaArgs[i]);
        try
        {
            Proxy.Invoke(methodName, args);
        }
        catch (JavaException e) when (e.IsBindingFailure)
        {
            foreach (var arg in args)
                (arg as JavaObject)?.Dispose();
            throw;
        }
    }
}
