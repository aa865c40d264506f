namespace Device.Java;

/// <summary>
/// Names the Java interface method that a <see cref="JavaProxy"/> method implements, when the C# name differs
/// (for example a lower-case Java name).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class JavaMethodAttribute : Attribute
{
    public JavaMethodAttribute(string javaName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(javaName);
        JavaName = javaName;
    }

    public string JavaName { get; }
}
