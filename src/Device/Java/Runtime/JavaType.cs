/*
 * Describes the types in simulated signatures, so that overloads, fields and array elements can be
 * matched. Instances are immutable and come from the shared constants or from Reference and
 * ArrayOf, since the constructor is private. Equality rests on the name, so types made separately
 * still match.
 */
namespace Device.Java.Runtime;

internal enum JavaTypeKind
{
    Void,
    Boolean,
    Int,
    Long,
    Float,
    Double,
    Reference,
    Array,
}

/// <summary>A Java type in a method or field signature: a primitive, a class or interface name, or an array.</summary>
internal sealed class JavaType : IEquatable<JavaType>
{
    public static readonly JavaType Void = new(JavaTypeKind.Void, "void", null);
    public static readonly JavaType Boolean = new(JavaTypeKind.Boolean, "boolean", null);
    public static readonly JavaType Int = new(JavaTypeKind.Int, "int", null);
    public static readonly JavaType Long = new(JavaTypeKind.Long, "long", null);
    public static readonly JavaType Float = new(JavaTypeKind.Float, "float", null);
    public static readonly JavaType Double = new(JavaTypeKind.Double, "double", null);
    public static readonly JavaType Object = new(JavaTypeKind.Reference, JavaNames.Object, null);
    public static readonly JavaType String = new(JavaTypeKind.Reference, JavaNames.String, null);
    public static readonly JavaType Class = new(JavaTypeKind.Reference, JavaNames.Class, null);
    /// <summary>
    /// Must stay below String: static fields are initialised in textual order, and ArrayOf would
    /// otherwise receive null.
    /// </summary>
    public static readonly JavaType StringArray = ArrayOf(String);

    private JavaType(JavaTypeKind kind, string name, JavaType? element)
    {
        Kind = kind;
        Name = name;
        Element = element;
    }

    public JavaTypeKind Kind { get; }

    /// <summary>The name as Java source writes it: "int", "java.lang.String", "java.lang.String[]".</summary>
    public string Name { get; }

    /// <summary>The element type of an array type; null otherwise.</summary>
    public JavaType? Element { get; }

    public bool IsPrimitive => Kind is JavaTypeKind.Boolean or JavaTypeKind.Int or JavaTypeKind.Long
        or JavaTypeKind.Float or JavaTypeKind.Double;

    /// <summary>
    /// Arrays count as references here although their Kind is not Reference; code that tests Kind
    /// alone leaves them out. Void is neither primitive nor reference.
    /// </summary>
    public bool IsReference => Kind is JavaTypeKind.Reference or JavaTypeKind.Array;

    public static JavaType Reference(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        return new JavaType(JavaTypeKind.Reference, className, null);
    }

    /// <summary>
    /// Nests freely: applied twice to Int it gives "int[]" and then "int[][]", with Element leading
    /// back one level at a time.
    /// </summary>
    public static JavaType ArrayOf(JavaType element)
    {
        if (element.Kind == JavaTypeKind.Void)
            throw new ArgumentException("There is no array of void.", nameof(element));
        return new JavaType(JavaTypeKind.Array, element.Name + "[]", element);
    }

    /// <summary>
    /// Reference("java.lang.String") equals the String constant though it is another instance, so
    /// compare with Equals, not by reference.
    /// </summary>
    public bool Equals(JavaType? other) => other is not null && other.Name == Name;

    public override bool Equals(object? obj) => obj is JavaType other && Equals(other);

    /// <summary>
    /// Hashes the same name that Equals compares, as equal types must have equal hashes.
    /// </summary>
    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Name;
}
