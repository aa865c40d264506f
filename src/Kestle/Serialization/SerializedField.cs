using System.Reflection;

namespace Kestle;

/// <summary>One serialized field of a type: its name, its value's shape and access to it.</summary>
internal sealed class SerializedField
{
    private readonly FieldInfo info;

    public SerializedField(FieldInfo info, SerializedType type)
    {
        this.info = info;
        Type = type;
    }

    public string Name => info.Name;

    public FieldInfo Info => info;

    /// <summary>The field's name as a JSON member, quoted, escaped and followed by the colon. Built on first use.</summary>
    public string JsonPrefix => jsonPrefix ??= MakeJsonPrefix(info.Name);

    private string? jsonPrefix;

    public SerializedType Type { get; }

    /// <summary>The class or struct that declares the field.</summary>
    public Type DeclaringType => info.DeclaringType!;

    public object? GetValue(object owner) => info.GetValue(owner);

    /// <summary>
    /// Reads a boolean, integer or floating-point field without boxing it: the value widened to a long (a ulong for
    /// ulong fields, the code for a char) or a double. Built on first use.
    /// </summary>
    public ScalarReader Scalar => scalar ??= ScalarReader.For(info);

    private ScalarReader? scalar;

    /// <summary>Sets the field; <paramref name="owner"/> may be a boxed struct, which is changed in place.</summary>
    public void SetValue(object owner, object? value) => info.SetValue(owner, value);

    private static string MakeJsonPrefix(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 3);
        RecordJsonWriter.AppendString(text, name);
        return text.Append(':').ToString();
    }
}
