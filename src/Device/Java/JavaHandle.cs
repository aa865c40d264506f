namespace Device.Java;

/// <summary>
/// A reference the C# side holds to something in the phone's Java VM. Release it with <see cref="Dispose"/>
/// once done; using a released handle is an error.
/// </summary>
public abstract class JavaHandle : IDisposable
{
    private int released;

    private protected JavaHandle(JavaVm vm, string className)
    {
        Vm = vm;
        ClassName = className;
        vm.Handles.Opened(className);
    }

    /// <summary>The Java class of what the handle refers to, e.g. "java.util.ArrayList".</summary>
    public string ClassName { get; }

    public bool IsReleased => Volatile.Read(ref released) != 0;

    private protected JavaVm Vm { get; }

    /// <summary>Releases the handle; releasing twice does nothing.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
            Vm.Handles.Released(ClassName);
    }

    public override string ToString() => $"{GetType().Name}({ClassName}{(IsReleased ? ", released" : "")})";

    private protected void EnsureLive(string operation)
    {
        if (IsReleased)
            throw new ObjectDisposedException(GetType().Name, $"{operation}: the {GetType().Name} handle of {ClassName} was released.");
    }
}
