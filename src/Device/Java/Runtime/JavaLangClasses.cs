/*
 * Defines the basic java.lang classes and the reflective array helper on a VM. Java strings are
 * plain C# strings, so the String methods cast the receiver directly, while class objects and
 * arrays have their own types. The array methods are static and take the array as their first
 * argument, passing it through RequireArray and, for element access, CheckIndex before touching
 * Items.
 */
namespace Device.Java.Runtime;

/// <summary>java.lang.Object, java.lang.String, java.lang.Class and java.lang.reflect.Array.</summary>
internal static class JavaLangClasses
{
    public static void Define(JavaVm vm)
    {
        // Captured by the constructor body, which runs only after Build has returned and the
        // variable is set.
        JvmClass? objectClass = null;
        objectClass = new JvmClassBuilder(JavaNames.Object)
            .Constructor([], _ => new JvmObject(objectClass!))
            .Build();
        vm.DefineClass(objectClass);
        vm.DefineClass(StringClass());
        vm.DefineClass(new JvmClassBuilder(JavaNames.Class)
            .Method("getName", JavaType.String, [], call => ((JvmClassObject)call.Self!).Class.Name)
            .Build());
        vm.DefineClass(ReflectArrayClass());
    }

    private static JvmClass StringClass() => new JvmClassBuilder(JavaNames.String)
        .Implements(JavaNames.CharSequence)
        .Constructor([], _ => "")
        .Constructor([JavaType.String], call => call.RequireString(0, "original"))
        .Method("length", JavaType.Int, [], call => ((string)call.Self!).Length)
        .Method("isEmpty", JavaType.Boolean, [], call => ((string)call.Self!).Length == 0)
        .Method("toString", JavaType.String, [], call => call.Self)
        .Method("equals", JavaType.Boolean, [JavaType.Object], call => call.Args[0] is string other && other == (string)call.Self!)
        .Method("hashCode", JavaType.Int, [], call => JavaHash((string)call.Self!))
        .Build();

    private static JvmClass ReflectArrayClass() => new JvmClassBuilder(JavaNames.ReflectArray)
        .Static("newInstance", JavaType.Object, [JavaType.Class, JavaType.Int], call =>
        {
            var elementClass = (JvmClassObject?)call.Args[0]
                ?? throw new JavaException(JavaException.NullPointer, "newInstance: componentType is null");
            var length = call.GetInt(1);
            // Checked here so that a negative length raises the Java exception; the JvmArray
            // constructor would raise a C# one.
            if (length < 0)
                throw new JavaException("java.lang.NegativeArraySizeException", length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return new JvmArray(JavaType.Reference(elementClass.Class.Name), length);
        })
        .StaticVoid("set", [JavaType.Object, JavaType.Int, JavaType.Object], call =>
        {
            var array = RequireArray(call.Args[0]);
            var index = CheckIndex(array, call.GetInt(1));
            var value = call.Args[2];
            // Keeps each stored element assignable to the array's element type. It runs after the
            // array and index checks, so a bad index is reported ahead of a bad value, and a
            // failed set changes nothing.
            if (!JvmValues.IsAssignable(array.ElementType, value))
                throw new JavaException(JavaException.IllegalArgument, $"array element type mismatch: {JvmValues.TypeName(value)} into {array.Type.Name}");
            array.Items[index] = value;
        })
        .Static("get", JavaType.Object, [JavaType.Object, JavaType.Int], call =>
        {
            var array = RequireArray(call.Args[0]);
            return array.Items[CheckIndex(array, call.GetInt(1))];
        })
        .Static("getLength", JavaType.Int, [JavaType.Object], call => RequireArray(call.Args[0]).Length)
        .Build();

    /// <summary>
    /// Null and a non-array raise different Java exceptions, so a plugin can tell them apart.
    /// </summary>
    private static JvmArray RequireArray(object? value) => value switch
    {
        JvmArray array => array,
        null => throw new JavaException(JavaException.NullPointer, "array is null"),
        _ => throw new JavaException(JavaException.IllegalArgument, "Argument is not an array"),
    };

    /// <summary>
    /// Valid indexes run from 0 to Length - 1: for length 3, index 2 is returned unchanged and 3
    /// throws. An empty array rejects every index.
    /// </summary>
    private static int CheckIndex(JvmArray array, int index) =>
        index >= 0 && index < array.Length ? index
        : throw new JavaException(JavaException.ArrayIndexOutOfBounds, $"Index {index} out of bounds for length {array.Length}");

    /// <summary>java.lang.String.hashCode: s[0]*31^(n-1) + ... + s[n-1], wrapping.</summary>
    private static int JavaHash(string text)
    {
        var hash = 0;
        // C# and Java chars are both UTF-16 units, so the values agree. For "ab" the hash goes 0,
        // 97, then 31 * 97 + 98 = 3105. The unchecked block keeps overflow wrapping even in a
        // checked build.
        foreach (var c in text)
            hash = unchecked((31 * hash) + c);
        return hash;
    }
}
