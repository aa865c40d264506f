namespace Device.Java.Runtime;

/// <summary>A java.lang.Class value: what a <see cref="JavaClass"/> handle becomes when passed as an argument.</summary>
internal sealed class JvmClassObject
{
    public JvmClassObject(JvmClass cls) => Class = cls;

    public JvmClass Class { get; }
}
