/*
 * Supplies the names under which built-in classes are registered, looked up and compared; matching
 * is by exact string, so definitions and lookups must share these constants.
 */
namespace Device.Java.Runtime;

/// <summary>Names of the Java platform classes the simulated VM defines itself.</summary>
internal static class JavaNames
{
    public const string Object = "java.lang.Object";
    public const string String = "java.lang.String";
    public const string CharSequence = "java.lang.CharSequence";
    public const string Class = "java.lang.Class";
    public const string ReflectArray = "java.lang.reflect.Array";
    public const string ArrayList = "java.util.ArrayList";
    public const string List = "java.util.List";
    public const string Collection = "java.util.Collection";
    public const string Iterable = "java.lang.Iterable";
    public const string Bundle = "android.os.Bundle";
    /// <summary>
    /// The JVM's own name for constructors, used in call sites, fault checks and error messages.
    /// </summary>
    public const string Constructor = "<init>";
}
