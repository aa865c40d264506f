namespace Device.Java;

/// <summary>
/// A Java exception raised across the bridge: by a plugin's Java code, or by the bridge itself for a class,
/// method or field that does not exist with the asked signature.
/// </summary>
public sealed class JavaException : Exception
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string IllegalArgument = "java.lang.IllegalArgumentException";
    public const string IllegalState = "java.lang.IllegalStateException";
    public const string IndexOutOfBounds = "java.lang.IndexOutOfBoundsException";
    public const string ArrayIndexOutOfBounds = "java.lang.ArrayIndexOutOfBoundsException";
    public const string ClassCast = "java.lang.ClassCastException";
    public const string NullPointer = "java.lang.NullPointerException";
    public const string Runtime = "java.lang.RuntimeException";

    public JavaException(string javaClassName, string? javaMessage, Exception? innerException = null)
        : base(javaMessage is null ? javaClassName : javaClassName + ": " + javaMessage, innerException)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(javaClassName);
        JavaClassName = javaClassName;
        JavaMessage = javaMessage;
    }

    /// <summary>Fully qualified Java class of the exception, e.g. "java.lang.IllegalStateException".</summary>
    public string JavaClassName { get; }

    /// <summary>The Java exception's own message; null when it has none.</summary>
    public string? JavaMessage { get; }

    /// <summary>Set when a proxy call failed to bind to a C# method, before any C# code ran.</summary>
    internal bool IsBindingFailure { get; init; }
}
