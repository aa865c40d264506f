using Device.Java.Runtime;

namespace Device.Plugins.Platform;

/// <summary>
/// The application package and its surroundings: its package name and version, the engine player's current
/// activity (static field "currentActivity" of <see cref="EnginePlayerClassName"/>) with getPackageName() and
/// getPackageManager(), and the package manager's getLaunchIntentForPackage(name), which answers an intent for
/// this app and for every package marked installed, null otherwise.
/// </summary>
public sealed class ApplicationPlugin : SimulatedPlugin
{
    public const string EnginePlayerClassName = "com.kestle.player.KestlePlayer";
    public const string CurrentActivityField = "currentActivity";
    public const string ActivityClassName = "android.app.Activity";
    public const string PackageManagerClassName = "android.content.pm.PackageManager";
    public const string IntentClassName = "android.content.Intent";

    private readonly object gate = new();
    private readonly HashSet<string> installed = new(StringComparer.Ordinal);
    private string packageName = "com.example.bank";
    private string versionName = "1.0";

    internal ApplicationPlugin(PluginHost host)
        : base("application", host)
    {
    }

    /// <summary>The application's package identifier. Default "com.example.bank".</summary>
    public string PackageName
    {
        get { lock (gate) return packageName; }
        set { ArgumentException.ThrowIfNullOrWhiteSpace(value); lock (gate) packageName = value; }
    }

    /// <summary>The application's version text. Default "1.0".</summary>
    public string VersionName
    {
        get { lock (gate) return versionName; }
        set { ArgumentException.ThrowIfNullOrWhiteSpace(value); lock (gate) versionName = value; }
    }

    /// <summary>Marks another application as installed on the phone.</summary>
    public void Install(string otherPackageName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(otherPackageName);
        lock (gate)
            installed.Add(otherPackageName);
    }

    public void Remove(string otherPackageName)
    {
        lock (gate)
            installed.Remove(otherPackageName);
    }

    public bool IsInstalled(string name)
    {
        lock (gate)
            return name == packageName || installed.Contains(name);
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var intentClass = new JvmClassBuilder(IntentClassName)
            .Implements("android.os.Parcelable")
            .Field("package", JavaType.String)
            .Method("getPackage", JavaType.String, [], call => ((JvmObject)call.Self!).Read(call.Class.FindField("package")!))
            .Build();
        var packageManagerClass = new JvmClassBuilder(PackageManagerClassName)
            .Method("getLaunchIntentForPackage", JavaType.Reference(IntentClassName), [JavaType.String], call =>
            {
                var name = call.RequireString(0, "packageName");
                return IsInstalled(name) ? new JvmObject(intentClass).With("package", name) : null;
            })
            .Build();
        var packageManager = new JvmObject(packageManagerClass);
        var activityClass = new JvmClassBuilder(ActivityClassName)
            .Implements("android.content.Context", "android.content.ContextWrapper")
            .Method("getPackageName", JavaType.String, [], _ => PackageName)
            .Method("getPackageManager", JavaType.Reference(PackageManagerClassName), [], _ => packageManager)
            .Build();
        var activity = new JvmObject(activityClass);
        var playerClass = new JvmClassBuilder(EnginePlayerClassName)
            .StaticField(CurrentActivityField, JavaType.Reference(ActivityClassName), () => activity)
            .Build();
        return [intentClass, packageManagerClass, activityClass, playerClass];
    }
}
