using System.Linq.Expressions;
using System.Reflection;

namespace Kestle;

/// <summary>
/// Typed readers of one boolean, integer or floating-point field, compiled once, so that writing a record reads its
/// numbers without boxing them.
/// </summary>
internal sealed class ScalarReader
{
    private ScalarReader(Func<object, bool>? boolean, Func<object, long>? signed, Func<object, ulong>? unsigned, Func<object, double>? real)
    {
        Boolean = boolean;
        Signed = signed;
        Unsigned = unsigned;
        Real = real;
    }

    /// <summary>The reader of a bool field; null for other kinds.</summary>
    public Func<object, bool>? Boolean { get; }

    /// <summary>The reader of an integer or char field other than ulong, widened to a long.</summary>
    public Func<object, long>? Signed { get; }

    /// <summary>The reader of a ulong field.</summary>
    public Func<object, ulong>? Unsigned { get; }

    /// <summary>The reader of a float or double field, widened to a double (exactly).</summary>
    public Func<object, double>? Real { get; }

    public static ScalarReader For(FieldInfo field)
    {
        var type = field.FieldType;
        if (type == typeof(bool))
            return new ScalarReader(Compile<bool>(field), null, null, null);
        if (type == typeof(ulong))
            return new ScalarReader(null, null, Compile<ulong>(field), null);
        if (type == typeof(float) || type == typeof(double))
            return new ScalarReader(null, null, null, Compile<double>(field));
        return new ScalarReader(null, Compile<long>(field), null, null);
    }

    private static Func<object, T> Compile<T>(FieldInfo field)
    {
        var owner = Expression.Parameter(typeof(object), "owner");
        var read = Expression.Field(Expression.Convert(owner, field.DeclaringType!), field);
        return Expression.Lambda<Func<object, T>>(Expression.Convert(read, typeof(T)), owner).Compile();
    }
}
