namespace Device.Java.Runtime;

/// <summary>
/// One call into a simulated Java method: the receiver (null for static methods) and the arguments, already
/// checked against the method's parameter types, so the typed getters only cast.
/// </summary>
internal sealed class JvmCall
{
    public JvmCall(JavaVm vm, JvmClass declaringClass, object? self, object?[] args)
    {
        Vm = vm;
        Class = declaringClass;
        Self = self;
        Args = args;
    }

    public JavaVm Vm { get; }
    public JvmClass Class { get; }
    public object? Self { get; }
    public object?[] Args { get; }

    public bool GetBool(int index) => (bool)Args[index]!;
    public int GetInt(int index) => (int)Args[index]!;
    public long GetLong(int index) => (long)Args[index]!;
    public float GetFloat(int index) => (float)Args[index]!;
    public double GetDouble(int index) => (double)Args[index]!;
    public string? GetString(int index) => (string?)Args[index];
    public JvmObject? GetObject(int index) => (JvmObject?)Args[index];
    public JvmArray? GetArray(int index) => (JvmArray?)Args[index];
    public JvmProxyObject? GetProxy(int index) => (JvmProxyObject?)Args[index];

    /// <summary>A text argument that Java code would dereference: null raises java.lang.NullPointerException.</summary>
    public string RequireString(int index, string parameterName) =>
        GetString(index) ?? throw new JavaException(JavaException.NullPointer, $"{Class.Name}: {parameterName} is null");

    /// <summary>The receiver's native state, as set when the object was made.</summary>
    public T SelfState<T>() where T : class => (T)((JvmObject)Self!).State!;
}
