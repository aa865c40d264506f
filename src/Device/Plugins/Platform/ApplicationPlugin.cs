/*
 * Holds the app's identity, the set of installed packages and the screen density, and shows them
 * to Java callers as a small graph of simulated classes. Java code enters through the player's
 * static activity field; from the activity it reaches the package manager, or the window manager,
 * then the display, then the metrics. The Java method bodies read the same properties that C# code
 * sets, so a change shows in the next Java call without rebuilding the classes. One lock guards
 * the mutable fields, held for a single read or write at a time, so two properties read in a row
 * can come from different moments.
 */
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
    /// <summary>
    /// The ad-quality class in the mediation plugin uses this name in its initialize signature, so
    /// the two must stay the same.
    /// </summary>
    public const string ActivityClassName = "android.app.Activity";
    public const string PackageManagerClassName = "android.content.pm.PackageManager";
    public const string IntentClassName = "android.content.Intent";
    public const string DisplayMetricsClassName = "android.util.DisplayMetrics";
    public const string WindowManagerClassName = "android.view.WindowManager";
    public const string DisplayClassName = "android.view.Display";

    private readonly object gate = new();
    /// <summary>
    /// Holds other applications only, compared case-sensitively; the app's own package is checked
    /// apart, so renaming it needs no change here.
    /// </summary>
    private readonly HashSet<string> installed = new(StringComparer.Ordinal);
    private string packageName = "com.example.bank";
    private string versionName = "1.0";
    private readonly List<string> startedActions = [];
    private float xdpi = 420f;
    private float ydpi = 420f;

    internal ApplicationPlugin(PluginHost host)
        : base("application", host)
    {
    }

    /// <summary>The application's package identifier. Default "com.example.bank".</summary>
    public string PackageName
    {
        get { lock (gate) return packageName; }
        // The check runs before the lock is taken: a null, empty or blank name throws and the
        // earlier name stays.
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
        // The set keeps one entry per name, so a single Remove undoes any number of installs of
        // it.
        lock (gate)
            installed.Add(otherPackageName);
    }

    /// <summary>
    /// Removing a name that is not in the set does nothing, and removing the app's own package name
    /// does not make IsInstalled answer false for it.
    /// </summary>
    public void Remove(string otherPackageName)
    {
        lock (gate)
            installed.Remove(otherPackageName);
    }

    /// <summary>The screen's pixels per inch across (DisplayMetrics.xdpi). Default 420.</summary>
    public float Xdpi
    {
        get { lock (gate) return xdpi; }
        set { lock (gate) xdpi = value; }
    }

    /// <summary>The screen's pixels per inch down (DisplayMetrics.ydpi). Default 420.</summary>
    public float Ydpi
    {
        get { lock (gate) return ydpi; }
        set { lock (gate) ydpi = value; }
    }

    /// <summary>The actions of the intents passed to the activity's startActivity, in order.</summary>
    public IReadOnlyList<string> StartedActions
    {
        // Answers a copy, so a caller can walk it while startActivity adds to the list on another
        // thread.
        get { lock (gate) return [.. startedActions]; }
    }

    public bool IsInstalled(string name)
    {
        lock (gate)
            return name == packageName || installed.Contains(name);
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        // Declared before it is built because the constructor lambda captures the variable; the
        // lambda runs only when Java creates an intent, after the assignment below.
        JvmClass? intentClass = null;
        intentClass = new JvmClassBuilder(IntentClassName)
            .Implements("android.os.Parcelable")
            .Constructor([JavaType.String], call => new JvmObject(intentClass!).With("action", call.GetString(0)))
            .Field("package", JavaType.String)
            .Field("action", JavaType.String)
            .Method("getAction", JavaType.String, [], call => ((JvmObject)call.Self!).Read(call.Class.FindField("action")!))
            .Method("getPackage", JavaType.String, [], call => ((JvmObject)call.Self!).Read(call.Class.FindField("package")!))
            .Build();
        var packageManagerClass = new JvmClassBuilder(PackageManagerClassName)
            .Method("getLaunchIntentForPackage", JavaType.Reference(IntentClassName), [JavaType.String], call =>
            {
                var name = call.RequireString(0, "packageName");
                // The intent carries only the package, with no action set; a package not installed
                // gives Java null, not an exception.
                return IsInstalled(name) ? new JvmObject(intentClass!).With("package", name) : null;
            })
            .Build();
        // Created once per definition and captured, so repeated getPackageManager calls answer the
        // same object.
        var packageManager = new JvmObject(packageManagerClass);
        JvmClass? metricsClass = null;
        metricsClass = new JvmClassBuilder(DisplayMetricsClassName)
            .Constructor([], _ => new JvmObject(metricsClass!))
            .Field("xdpi", JavaType.Float)
            .Field("ydpi", JavaType.Float)
            .Build();
        var displayClass = new JvmClassBuilder(DisplayClassName)
            .Void("getMetrics", [JavaType.Reference(DisplayMetricsClassName)], call =>
            {
                var metrics = call.GetObject(0) ?? throw new Java.JavaException(Java.JavaException.NullPointer, "getMetrics: metrics is null");
                // Fills the caller's own object with the values of this moment: metrics filled at
                // 420 still read 420 after Xdpi is set to 320, until getMetrics is called again.
                metrics.With("xdpi", Xdpi).With("ydpi", Ydpi);
            })
            .Build();
        var display = new JvmObject(displayClass);
        var windowManagerClass = new JvmClassBuilder(WindowManagerClassName)
            .Method("getDefaultDisplay", JavaType.Reference(DisplayClassName), [], _ => display)
            .Build();
        var windowManager = new JvmObject(windowManagerClass);
        var activityClass = new JvmClassBuilder(ActivityClassName)
            .Implements("android.content.Context", "android.content.ContextWrapper")
            .Method("getPackageName", JavaType.String, [], _ => PackageName)
            .Method("getPackageManager", JavaType.Reference(PackageManagerClassName), [], _ => packageManager)
            .Method("getWindowManager", JavaType.Reference(WindowManagerClassName), [], _ => windowManager)
            .Void("startActivity", [JavaType.Reference(IntentClassName)], call =>
            {
                var intent = call.GetObject(0) ?? throw new Java.JavaException(Java.JavaException.NullPointer, "startActivity: intent is null");
                // An action that reads as null is recorded as an empty string, so the list keeps
                // one entry per accepted call; a null intent has already thrown and leaves none.
                var action = intent.Read(intent.Class.FindField("action")!) as string ?? "";
                // Recording the action is the whole effect of startActivity; no other application
                // or screen is started.
                lock (gate)
                    startedActions.Add(action);
            })
            .Build();
        var activity = new JvmObject(activityClass);
        var playerClass = new JvmClassBuilder(EnginePlayerClassName)
            .StaticField(CurrentActivityField, JavaType.Reference(ActivityClassName), () => activity)
            .Build();
        return [intentClass, packageManagerClass, metricsClass, displayClass, windowManagerClass, activityClass, playerClass];
    }
}
