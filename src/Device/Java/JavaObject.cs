using Device.Java.Runtime;

namespace Device.Java;

/// <summary>
/// A handle to a Java object of the running phone: instance calls and field reads by name. Calls run on the
/// calling thread; arguments and results convert as for <see cref="JavaClass"/>.
/// </summary>
public sealed class JavaObject : JavaHandle
{
    private readonly object target;

    /// <summary>Makes a new object with the class's constructor that takes these arguments.</summary>
    public JavaObject(string className, params object?[]? args)
        : this(JavaVm.RequireCurrent(), className, args)
    {
    }

    private JavaObject(JavaVm vm, string className, object?[]? args)
        : this(vm, vm.Construct(vm.FindClass(className), args))
    {
    }

    internal JavaObject(JavaVm vm, object target)
        : base(vm, vm.ClassOf(target).Name)
    {
        this.target = target;
    }

    public void Call(string methodName, params object?[]? args)
    {
        EnsureLive(methodName);
        Vm.Invoke(Vm.ClassOf(target), target, methodName, isStatic: false, args, resultType: null);
    }

    /// <summary>Calls a method and reads its result as <typeparamref name="T"/>; a Java object comes back as a new handle.</summary>
    public T? Call<T>(string methodName, params object?[]? args)
    {
        EnsureLive(methodName);
        var cls = Vm.ClassOf(target);
        var result = Vm.Invoke(cls, target, methodName, isStatic: false, args, typeof(T));
        return JavaMarshal.FromJava<T>(Vm, result, cls.Name + "." + methodName);
    }

    /// <summary>Reads an instance field (a Java field, not a getter); java.lang.NoSuchFieldError when there is none of that name and type.</summary>
    public T? Get<T>(string fieldName)
    {
        EnsureLive(fieldName);
        var cls = Vm.ClassOf(target);
        var value = Vm.ReadField(cls, target, fieldName, isStatic: false, typeof(T));
        return JavaMarshal.FromJava<T>(Vm, value, cls.Name + "." + fieldName);
    }

    /// <summary>Java's instanceof: whether the object is of the named class or implements the named interface.</summary>
    public bool IsInstanceOf(string javaTypeName)
    {
        EnsureLive(nameof(IsInstanceOf));
        return JvmValues.IsAssignable(JavaType.Reference(javaTypeName), target);
    }

    internal object TargetFor(JavaVm vm, string site)
    {
        EnsureLive(site);
        JavaVm.EnsureSame(Vm, vm, site);
        return target;
    }
}
