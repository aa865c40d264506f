using Device.Java.Runtime;

namespace Device.Plugins.Platform;

/// <summary>
/// The native utilities plugin, <see cref="ClassName"/>: its static field "instance" answers getISOCountry(), the
/// device's country as an ISO 3166-1 alpha-3 code (<see cref="IsoCountry"/>, default "USA"; null when cleared).
/// </summary>
public sealed class NativeUtilitiesPlugin : SimulatedPlugin
{
    public const string ClassName = "com.velmora.nativeutils.NativeUtilities";

    private readonly object gate = new();
    private string? isoCountry = "USA";

    internal NativeUtilitiesPlugin(PluginHost host)
        : base("native-utilities", host)
    {
    }

    public string? IsoCountry
    {
        get { lock (gate) return isoCountry; }
        set { lock (gate) isoCountry = value; }
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        JvmObject? instance = null;
        JvmClass? utilities = null;
        utilities = new JvmClassBuilder(ClassName)
            .StaticField("instance", JavaType.Reference(ClassName), () =>
            {
                lock (gate)
                    return instance ??= new JvmObject(utilities!);
            })
            .Method("getISOCountry", JavaType.String, [], _ => IsoCountry)
            .Build();
        yield return utilities;
    }
}
