namespace Device.Java.Runtime;

/// <summary>
/// The explicit conversions between C# values and the VM's Java values. Nothing is widened or guessed:
/// a C# int is a Java int, never a long, as a JNI signature built from the argument types would have it.
/// </summary>
internal static class JavaMarshal
{
    public static object?[] ToJava(JavaVm vm, object?[]? args, string site)
    {
        // A lone null passed to a params array arrives as a null array: it means one null argument.
        if (args is null)
            return [null];
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            converted[i] = ToJava(vm, args[i], site, i);
        return converted;
    }

    public static object? ToJava(JavaVm vm, object? arg, string site, int index) => arg switch
    {
        null => null,
        bool or int or long or float or double or string => arg,
        JavaObject handle => handle.TargetFor(vm, site),
        JavaClass cls => cls.ClassObjectFor(vm, site),
        JavaProxy proxy => vm.ProxyObjectFor(proxy),
        string[] items => JvmArray.Of(JavaType.String, items),
        bool[] items => JvmArray.Of(JavaType.Boolean, Box(items)),
        int[] items => JvmArray.Of(JavaType.Int, Box(items)),
        long[] items => JvmArray.Of(JavaType.Long, Box(items)),
        float[] items => JvmArray.Of(JavaType.Float, Box(items)),
        double[] items => JvmArray.Of(JavaType.Double, Box(items)),
        _ => throw new ArgumentException(
            $"{site}: argument {index} is a C# {arg.GetType().Name}, which has no Java counterpart; pass bool, int, long, " +
            "float, double, string, a JavaObject, a JavaClass, a JavaProxy, or an array of strings or of those primitives.",
            "args"),
    };

    /// <summary>What a listener method receives: primitives and strings as they are, Java objects as new handles.</summary>
    public static object? ToProxyArgument(JavaVm vm, object? value) => value switch
    {
        null or bool or int or long or float or double or string => value,
        _ => new JavaObject(vm, value),
    };

    /// <summary>Whether a method declared to return <paramref name="declared"/> can be read as <paramref name="result"/>.</summary>
    public static bool ResultFits(Type result, JavaType declared)
    {
        if (result == typeof(bool)) return declared.Kind == JavaTypeKind.Boolean;
        if (result == typeof(int)) return declared.Kind == JavaTypeKind.Int;
        if (result == typeof(long)) return declared.Kind == JavaTypeKind.Long;
        if (result == typeof(float)) return declared.Kind == JavaTypeKind.Float;
        if (result == typeof(double)) return declared.Kind == JavaTypeKind.Double;
        if (result == typeof(string)) return declared.Kind == JavaTypeKind.Reference;
        if (result == typeof(JavaObject)) return declared.IsReference;
        if (ArrayElement(result) is { } element)
            return declared.Equals(JavaType.ArrayOf(element)) || declared.Equals(JavaType.Object);
        throw new ArgumentException(
            $"A Java result cannot be read as a C# {result.Name}; read bool, int, long, float, double, string, JavaObject, " +
            "or an array of strings or of those primitives.");
    }

    /// <summary>Throws for a C# result type that no Java value converts to.</summary>
    public static void EnsureReadable(Type result) => ResultFits(result, JavaType.Void);

    public static string ResultName(Type result) => result == typeof(string) ? JavaNames.String
        : result == typeof(JavaObject) ? "a Java object"
        : ArrayElement(result) is { } element ? element.Name + "[]"
        : result.Name;

    public static T? FromJava<T>(JavaVm vm, object? value, string site)
    {
        if (value is null)
        {
            return default(T) is null ? default
                : throw new JavaException(JavaException.NullPointer, $"{site} returned null for a {typeof(T).Name}");
        }
        if (typeof(T) == typeof(JavaObject))
            return (T)(object)new JavaObject(vm, value);
        if (typeof(T) == typeof(string))
        {
            return value is string text ? (T)(object)text
                : throw new JavaException(JavaException.ClassCast, $"{site} returned {JvmValues.TypeName(value)}, not {JavaNames.String}");
        }
        if (ArrayElement(typeof(T)) is not null)
            return (T)UnboxArray(typeof(T), value, site);
        return (T)value;
    }

    private static JavaType? ArrayElement(Type type) =>
        type == typeof(string[]) ? JavaType.String
        : type == typeof(bool[]) ? JavaType.Boolean
        : type == typeof(int[]) ? JavaType.Int
        : type == typeof(long[]) ? JavaType.Long
        : type == typeof(float[]) ? JavaType.Float
        : type == typeof(double[]) ? JavaType.Double
        : null;

    private static object UnboxArray(Type type, object value, string site)
    {
        var element = ArrayElement(type)!;
        if (value is not JvmArray array || !array.ElementType.Equals(element))
            throw new JavaException(JavaException.ClassCast, $"{site} returned {JvmValues.TypeName(value)}, not {element.Name}[]");
        var result = Array.CreateInstance(type.GetElementType()!, array.Length);
        for (var i = 0; i < array.Length; i++)
            result.SetValue(array.Items[i], i);
        return result;
    }

    private static object?[] Box<T>(T[] items) => Array.ConvertAll(items, item => (object?)item);
}
