/*
 * Defines android.os.Bundle on a VM, with a BundleData as each instance's native state. Define
 * builds the shared members, then AddTyped adds a put and two gets for each value type, and the
 * finished class is registered. Calls reach the state through the JvmCall receiver, and Key reads
 * the first argument for the methods that take a key.
 */
namespace Device.Java.Runtime;

/// <summary>
/// android.os.Bundle: typed puts and gets by key. A get of a missing key, or of a key holding another type,
/// answers the default (as the platform does, which only logs a warning for the wrong type).
/// </summary>
internal static class AndroidBundleClass
{
    public static void Define(JavaVm vm)
    {
        // The constructor bodies capture this variable, not its present null. It is assigned after
        // Build, before the class is registered, so it is set by the time a constructor can be
        // called through the VM.
        JvmClass? bundleClass = null;
        var builder = new JvmClassBuilder(JavaNames.Bundle)
            .Implements("android.os.Parcelable", "android.os.BaseBundle")
            .Constructor([], _ => new JvmObject(bundleClass!, new BundleData()))
            .Constructor([JavaType.Reference(JavaNames.Bundle)], call =>
            {
                var copy = new BundleData();
                // A null source leaves the copy empty instead of throwing.
                if (call.GetObject(0)?.State is BundleData original)
                    copy.CopyFrom(original);
                return new JvmObject(bundleClass!, copy);
            })
            .Method("size", JavaType.Int, [], call => call.SelfState<BundleData>().Count)
            .Method("isEmpty", JavaType.Boolean, [], call => call.SelfState<BundleData>().Count == 0)
            .Method("containsKey", JavaType.Boolean, [JavaType.String], call => call.SelfState<BundleData>().TryGet(Key(call), out _))
            .Void("remove", [JavaType.String], call => call.SelfState<BundleData>().Remove(Key(call)))
            .Void("clear", [], call => call.SelfState<BundleData>().Clear());

        AddTyped<bool>(builder, "Boolean", JavaType.Boolean);
        AddTyped<int>(builder, "Int", JavaType.Int);
        AddTyped<long>(builder, "Long", JavaType.Long);
        AddTyped<float>(builder, "Float", JavaType.Float);
        AddTyped<double>(builder, "Double", JavaType.Double);
        AddTyped<string>(builder, "String", JavaType.String);

        bundleClass = builder.Build();
        vm.DefineClass(bundleClass);
    }

    private static void AddTyped<T>(JvmClassBuilder builder, string suffix, JavaType type)
    {
        var fallback = JvmValues.DefaultOf(type);
        // The one-argument get answers the type's default and the two-argument get answers the
        // caller's; both share Get, so they treat missing keys alike.
        builder
            .Void("put" + suffix, [JavaType.String, type], call => call.SelfState<BundleData>().Put(Key(call), call.Args[1]))
            .Method("get" + suffix, type, [JavaType.String], call => Get<T>(call, fallback))
            .Method("get" + suffix, type, [JavaType.String, type], call => Get<T>(call, call.Args[1]));
    }

    /// <summary>
    /// The test is for the exact boxed type. After putLong("n", 5), getInt("n", 7) answers 7. A
    /// stored null also fails the test, so getString with a default answers that default even
    /// though containsKey is true.
    /// </summary>
    private static object? Get<T>(JvmCall call, object? fallback) =>
        call.SelfState<BundleData>().TryGet(Key(call), out var value) && value is T ? value : fallback;

    private static string Key(JvmCall call) => call.RequireString(0, "key");
}
