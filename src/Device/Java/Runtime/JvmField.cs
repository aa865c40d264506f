namespace Device.Java.Runtime;

/// <summary>A field of a simulated Java class. Static fields read through <see cref="ReadStatic"/>.</summary>
internal sealed class JvmField
{
    public JvmField(string name, JavaType type, Func<object?>? readStatic)
    {
        Name = name;
        Type = type;
        ReadStatic = readStatic;
    }

    public string Name { get; }
    public JavaType Type { get; }
    public Func<object?>? ReadStatic { get; }
    public bool IsStatic => ReadStatic is not null;
}
