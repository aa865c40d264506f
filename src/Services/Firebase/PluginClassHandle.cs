using Device.Java;
using Tavrin.Diagnostics;

namespace Tavrin.Firebase;

/// <summary>A plugin's Java class held by a service from its start to its stop. Main thread.</summary>
public sealed class PluginClassHandle
{
    private readonly string className;
    private readonly string owner;
    private JavaClass? handle;

    /// <param name="owner">The service's name, for the misuse report.</param>
    public PluginClassHandle(string className, string owner)
    {
        this.className = className;
        this.owner = owner;
    }

    /// <summary>Finds the class; java.lang.ClassNotFoundException when the phone has none of that name.</summary>
    public JavaClass Open() => handle = new JavaClass(className);

    public void Release()
    {
        handle?.Dispose();
        handle = null;
    }

    /// <summary>The class; null outside the service's start and stop, a misuse reported through <see cref="Exceptions"/>.</summary>
    public JavaClass? Get()
    {
        if (handle is null)
            Exceptions.Throw(new InvalidOperationException($"{owner} is used while not initialized."));
        return handle;
    }
}
