/*
 * Represents a Java array as a fixed-length object array plus its element type, filled with
 * defaults on creation or with given items by Of.
 */
namespace Device.Java.Runtime;

/// <summary>A Java array: its element type and elements (primitives boxed, defaults filled in).</summary>
internal sealed class JvmArray
{
    public JvmArray(JavaType elementType, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ElementType = elementType;
        Type = JavaType.ArrayOf(elementType);
        Items = new object?[length];
        var fill = JvmValues.DefaultOf(elementType);
        // New slots are already null, so only types with a non-null default need filling.
        if (fill is not null)
            Array.Fill(Items, fill);
    }

    public JavaType ElementType { get; }
    public JavaType Type { get; }
    public object?[] Items { get; }
    public int Length => Items.Length;

    /// <summary>
    /// Items are stored unchecked, so the caller must pass values that match elementType.
    /// </summary>
    public static JvmArray Of(JavaType elementType, IReadOnlyList<object?> items)
    {
        var array = new JvmArray(elementType, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.Items[i] = items[i];
        return array;
    }
}
