using Device.Java.Runtime;

namespace Device.Plugins.Firebase;

/// <summary>
/// The crash-report plugin, <see cref="ClassName"/>, all static: setCustomKey(String key, value) with a String,
/// int, float or boolean value, logMessage(String), setUserId(String), logException(String text) and
/// setCrashlyticsCollectionEnabled(boolean). Every call is kept in order in <see cref="Calls"/>, with the state
/// they build up.
/// </summary>
public sealed class CrashlyticsPlugin : SimulatedPlugin
{
    public const string ClassName = "com.velmora.sdk.firebase.FCrashlytics";

    private readonly object gate = new();
    private readonly List<CrashlyticsCall> calls = [];
    private readonly List<KeyValuePair<string, object?>> customKeys = [];
    private readonly List<string?> messages = [];
    private readonly List<string?> exceptions = [];
    private string? userId;
    private bool? collectionEnabled;

    internal CrashlyticsPlugin(PluginHost host)
        : base("firebase-crashlytics", host)
    {
    }

    public IReadOnlyList<CrashlyticsCall> Calls
    {
        get { lock (gate) return [.. calls]; }
    }

    /// <summary>Custom keys in the order first set, each with its latest value.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> CustomKeys
    {
        get { lock (gate) return [.. customKeys]; }
    }

    public IReadOnlyList<string?> Messages
    {
        get { lock (gate) return [.. messages]; }
    }

    public IReadOnlyList<string?> Exceptions
    {
        get { lock (gate) return [.. exceptions]; }
    }

    public string? UserId
    {
        get { lock (gate) return userId; }
    }

    /// <summary>The last collection switch; null until setCrashlyticsCollectionEnabled is called.</summary>
    public bool? CollectionEnabled
    {
        get { lock (gate) return collectionEnabled; }
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        var builder = new JvmClassBuilder(ClassName);
        foreach (var valueType in new[] { JavaType.String, JavaType.Int, JavaType.Float, JavaType.Boolean })
        {
            builder.StaticVoid("setCustomKey", [s, valueType], call => Record(call, "setCustomKey", () =>
            {
                var key = call.RequireString(0, "key");
                var index = customKeys.FindIndex(k => k.Key == key);
                if (index >= 0)
                    customKeys[index] = new(key, call.Args[1]);
                else
                    customKeys.Add(new(key, call.Args[1]));
            }));
        }
        yield return builder
            .StaticVoid("logMessage", [s], call => Record(call, "logMessage", () => messages.Add(call.GetString(0))))
            .StaticVoid("setUserId", [s], call => Record(call, "setUserId", () => userId = call.GetString(0)))
            .StaticVoid("logException", [s], call => Record(call, "logException", () => exceptions.Add(call.GetString(0))))
            .StaticVoid("setCrashlyticsCollectionEnabled", [JavaType.Boolean], call =>
                Record(call, "setCrashlyticsCollectionEnabled", () => collectionEnabled = call.GetBool(0)))
            .Build();
    }

    private void Record(JvmCall call, string method, Action apply)
    {
        lock (gate)
        {
            apply();
            calls.Add(new CrashlyticsCall(method, [.. call.Args]));
        }
    }
}
