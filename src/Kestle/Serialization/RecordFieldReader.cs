using System.Linq.Expressions;

namespace Kestle;

/// <summary>
/// Reads the fields of a class record that need no boxing in one compiled call: booleans and integers as longs,
/// floats and doubles by their bits, and fields of class types (texts, lists, engine objects, nested records) as
/// references. A save that compares a record with its last text then touches one delegate per record type instead
/// of one per field. Other fields (enums, vectors, structs) are read by their <see cref="SerializedField"/>.
/// </summary>
internal sealed class RecordFieldReader
{
    private readonly Action<object, long[], object?[], int> read;

    private RecordFieldReader(bool[] compiled, Action<object, long[], object?[], int> read)
    {
        Compiled = compiled;
        this.read = read;
    }

    /// <summary>Per field, whether <see cref="Read"/> gives it.</summary>
    public bool[] Compiled { get; }

    /// <summary>
    /// Puts field i's value at <paramref name="offset"/> + i: numbers into <paramref name="numbers"/> (as the comparing
    /// walk keeps them), references into <paramref name="references"/>; fields not compiled are left as they were.
    /// </summary>
    public void Read(object owner, long[] numbers, object?[] references, int offset) => read(owner, numbers, references, offset);

    /// <summary>The reader of a class record's fields; null for a struct record. See <see cref="SerializedType.FieldReader"/>.</summary>
    public static RecordFieldReader? Build(SerializedType type)
    {
        if (type.Type.IsValueType)
            return null;
        var fields = type.Fields.Fields;
        var owner = Expression.Parameter(typeof(object), "owner");
        var numbers = Expression.Parameter(typeof(long[]), "numbers");
        var references = Expression.Parameter(typeof(object[]), "references");
        var offset = Expression.Parameter(typeof(int), "offset");
        var typed = Expression.Variable(type.Type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(owner, type.Type)) };
        var compiled = new bool[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            var info = field.Info;
            var value = Expression.Field(typed, info);
            var at = Expression.Add(offset, Expression.Constant(i));
            Expression? number = field.Type.Kind switch
            {
                SerializedKind.Boolean => Expression.Condition(value, Expression.Constant(1L), Expression.Constant(0L)),
                SerializedKind.Integer => Expression.Convert(value, typeof(long)),
                SerializedKind.Single => Expression.Convert(Expression.Call(typeof(BitConverter), nameof(BitConverter.SingleToInt32Bits), null, value), typeof(long)),
                SerializedKind.Double => Expression.Call(typeof(BitConverter), nameof(BitConverter.DoubleToInt64Bits), null, value),
                _ => null,
            };
            if (number is not null)
            {
                body.Add(Expression.Assign(Expression.ArrayAccess(numbers, at), number));
                compiled[i] = true;
            }
            else if (!info.FieldType.IsValueType)
            {
                body.Add(Expression.Assign(Expression.ArrayAccess(references, at), Expression.Convert(value, typeof(object))));
                compiled[i] = true;
            }
        }
        var lambda = Expression.Lambda<Action<object, long[], object?[], int>>(
            Expression.Block([typed], body), owner, numbers, references, offset);
        return new RecordFieldReader(compiled, lambda.Compile());
    }
}
