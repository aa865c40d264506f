using Device.Java.Runtime;

namespace Device.Java;

/// <summary>
/// A C# object that stands in for an implementation of a Java interface: pass it where a Java method takes a
/// listener, and the plugin calls its methods back by name.
/// </summary>
/// <remarks>
/// Callbacks arrive on the plugin's own thread. By default a callback runs the public method whose name (or
/// <see cref="JavaMethodAttribute"/>) is the Java method's name and whose parameters take the arguments as they
/// come: bool, int, long, float, double, string, or <see cref="JavaObject"/> for a Java object (a new handle the
/// method must release). A callback with no such method raises java.lang.NoSuchMethodError on the plugin's thread,
/// which the phone records as a plugin fault.
/// </remarks>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterfaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(javaInterfaceName);
        JavaInterfaceName = javaInterfaceName;
    }

    /// <summary>The fully qualified name of the Java interface this object implements.</summary>
    public string JavaInterfaceName { get; }

    /// <summary>Handles one callback; override to dispatch differently.</summary>
    public virtual void Invoke(string methodName, object?[] args) => ProxyDispatcher.Dispatch(this, methodName, args);
}
