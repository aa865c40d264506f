using Device.Java.Runtime;

namespace Device.Java;

/// <summary>
/// A handle to a Java class of the running phone, found by its fully qualified name: static calls, static field
/// reads, and a java.lang.Class argument for calls that take one. Calls run on the calling thread.
/// </summary>
/// <remarks>
/// Arguments convert explicitly: bool, int, long, float, double and string to the Java primitive or String of the
/// same kind (an int never matches a long parameter), <see cref="JavaObject"/>, <see cref="JavaClass"/> and
/// <see cref="JavaProxy"/> to what they stand for, and arrays of strings or primitives to Java arrays (pass an
/// array as <c>(object)array</c>, or C# spreads it over the parameters). A lone null argument passes Java null. A call whose arguments or result type match no overload raises
/// java.lang.NoSuchMethodError naming the class and method.
/// </remarks>
public sealed class JavaClass : JavaHandle
{
    private readonly JvmClass cls;

    /// <summary>Finds the class in the current phone; java.lang.ClassNotFoundException when it has none of that name.</summary>
    public JavaClass(string className)
        : this(JavaVm.RequireCurrent(), className)
    {
    }

    internal JavaClass(JavaVm vm, string className)
        : this(vm, vm.FindClass(className))
    {
    }

    private JavaClass(JavaVm vm, JvmClass cls)
        : base(vm, cls.Name)
    {
        this.cls = cls;
    }

    public void CallStatic(string methodName, params object?[]? args)
    {
        EnsureLive(methodName);
        Vm.Invoke(cls, null, methodName, isStatic: true, args, resultType: null);
    }

    /// <summary>Calls a static method and reads its result as <typeparamref name="T"/>; a Java object comes back as a new handle.</summary>
    public T? CallStatic<T>(string methodName, params object?[]? args)
    {
        EnsureLive(methodName);
        var result = Vm.Invoke(cls, null, methodName, isStatic: true, args, typeof(T));
        return JavaMarshal.FromJava<T>(Vm, result, cls.Name + "." + methodName);
    }

    public T? GetStatic<T>(string fieldName)
    {
        EnsureLive(fieldName);
        var value = Vm.ReadField(cls, null, fieldName, isStatic: true, typeof(T));
        return JavaMarshal.FromJava<T>(Vm, value, cls.Name + "." + fieldName);
    }

    internal JvmClassObject ClassObjectFor(JavaVm vm, string site)
    {
        EnsureLive(site);
        JavaVm.EnsureSame(Vm, vm, site);
        return new JvmClassObject(cls);
    }
}
