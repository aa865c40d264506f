namespace Kestle;

/// <summary>The application's version text as the build states it; the program may set it.</summary>
public static class ApplicationInfo
{
    public const string DefaultVersion = "1.0.0";

    private static volatile string version = DefaultVersion;

    public static string Version
    {
        get => version;
        set => version = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to <see cref="DefaultVersion"/>. For tests.</summary>
    public static void Reset() => version = DefaultVersion;
}
