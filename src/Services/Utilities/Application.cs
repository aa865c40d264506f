namespace Tavrin.Utilities;

/// <summary>
/// Facts about the running application, recorded once at engine load (before the first scene) so that they
/// can be read afterwards from any thread.
/// </summary>
public static class Application
{
    /// <summary>Always true: the framework only runs inside the playing application.</summary>
    public const bool ApplicationIsPlaying = true;

#if DEBUG
    /// <summary>False in a released build; the logger's default severities depend on it.</summary>
    public const bool IsDevelopmentBuild = true;
#else
    /// <summary>False in a released build; the logger's default severities depend on it.</summary>
    public const bool IsDevelopmentBuild = false;
#endif

    private static volatile ApplicationPaths paths = ApplicationPaths.Empty;
    private static volatile bool isBatchMode;

    /// <summary>The application's data folder (read-only, beside the program).</summary>
    public static string DataPath => paths.DataPath;

    /// <summary>The folder for files that survive restarts.</summary>
    public static string PersistentDataPath => paths.PersistentDataPath;

    public static string TemporaryCachePath => paths.TemporaryCachePath;

    /// <summary>The read-only folder of packaged files.</summary>
    public static string StreamingAssetsPath => paths.StreamingAssetsPath;

    /// <summary>Running without graphics.</summary>
    public static bool IsBatchMode => isBatchMode;

    /// <summary>The recording hook: the program calls it once at load, on the main thread.</summary>
    public static void Record(ApplicationPaths applicationPaths, bool batchMode)
    {
        ArgumentNullException.ThrowIfNull(applicationPaths);
        paths = applicationPaths;
        isBatchMode = batchMode;
    }
}
