/*
 * Decides how C# values stand for Java ones: their Java type name, whether they fit a declared
 * type, and what an unset field holds. JvmMethod.Accepts uses these rules to match arguments and
 * JvmObject uses them to check and default its fields, so a change here affects both.
 */
namespace Device.Java.Runtime;

/// <summary>
/// Rules for the values that live inside the simulated VM: C# bool, int, long, float and double for the
/// primitives, C# strings for java.lang.String, and the Jvm* types for everything else.
/// </summary>
internal static class JvmValues
{
    public static string TypeName(object? value) => value switch
    {
        null => "null",
        bool => "boolean",
        int => "int",
        long => "long",
        float => "float",
        double => "double",
        string => JavaNames.String,
        JvmObject o => o.Class.Name,
        JvmArray a => a.Type.Name,
        JvmClassObject => JavaNames.Class,
        JvmProxyObject p => p.InterfaceName,
        _ => value.GetType().FullName ?? value.GetType().Name,
    };

    /// <summary>
    /// Primitives need the exact C# type and are not widened: an int 5 does not fit a long
    /// parameter. Null fits arrays and references but no primitive, and other kinds, such as void,
    /// accept nothing.
    /// </summary>
    public static bool IsAssignable(JavaType type, object? value) => type.Kind switch
    {
        JavaTypeKind.Boolean => value is bool,
        JavaTypeKind.Int => value is int,
        JavaTypeKind.Long => value is long,
        JavaTypeKind.Float => value is float,
        JavaTypeKind.Double => value is double,
        JavaTypeKind.Array => value is null || (value is JvmArray a && IsArrayAssignable(type, a.Type)),
        JavaTypeKind.Reference => value is null || IsReferenceAssignable(type.Name, value),
        _ => false,
    };

    public static object? DefaultOf(JavaType type) => type.Kind switch
    {
        JavaTypeKind.Boolean => false,
        JavaTypeKind.Int => 0,
        JavaTypeKind.Long => 0L,
        JavaTypeKind.Float => 0f,
        JavaTypeKind.Double => 0d,
        _ => null,
    };

    /// <summary>
    /// Callers have already accepted null. Object takes any remaining value, even a boxed int.
    /// </summary>
    private static bool IsReferenceAssignable(string typeName, object value)
    {
        if (typeName == JavaNames.Object)
            return true;
        return value switch
        {
            string => typeName is JavaNames.String or JavaNames.CharSequence,
            JvmObject o => o.Class.IsSubtypeOf(typeName),
            JvmClassObject => typeName == JavaNames.Class,
            JvmProxyObject p => p.InterfaceName == typeName,
            _ => false,
        };
    }

    /// <summary>
    /// Equal types fit, and so does any array with reference elements when the target is Object[].
    /// A String[] therefore fits Object[], but an int[] does not, nor does a String[] fit a
    /// CharSequence[].
    /// </summary>
    private static bool IsArrayAssignable(JavaType target, JavaType actual)
    {
        if (target.Equals(actual))
            return true;
        // Reference arrays are covariant: a String[] is an Object[].
        return target.Element is { Kind: JavaTypeKind.Reference, Name: JavaNames.Object }
            && actual.Element is { IsReference: true };
    }
}
