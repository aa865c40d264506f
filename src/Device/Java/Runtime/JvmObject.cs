namespace Device.Java.Runtime;

/// <summary>
/// An instance of a simulated Java class. Field values are set while the object is built, before it is handed
/// out, and only read afterwards; <see cref="State"/> holds the C# state behind its methods.
/// </summary>
internal sealed class JvmObject
{
    private readonly Dictionary<string, object?> values = [];

    public JvmObject(JvmClass cls, object? state = null)
    {
        Class = cls;
        State = state;
    }

    public JvmClass Class { get; }

    public object? State { get; }

    public JvmObject With(string fieldName, object? value)
    {
        var field = Class.FindField(fieldName);
        if (field is null || field.IsStatic)
            throw new InvalidOperationException($"{Class.Name} declares no instance field {fieldName}.");
        if (!JvmValues.IsAssignable(field.Type, value))
            throw new InvalidOperationException($"{Class.Name}.{fieldName} is {field.Type.Name}, not {JvmValues.TypeName(value)}.");
        values[fieldName] = value;
        return this;
    }

    public object? Read(JvmField field) =>
        values.TryGetValue(field.Name, out var value) ? value : JvmValues.DefaultOf(field.Type);
}
