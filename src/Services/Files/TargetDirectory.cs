namespace Tavrin.Utility;

/// <summary>The base folder that a relative path of <see cref="FileUtility"/> is resolved against.</summary>
public enum TargetDirectory
{
    /// <summary>None: the path is used as given.</summary>
    Global = 0,

    /// <summary>The application's data path (on a phone, the installed package file).</summary>
    DataPath = 1,

    /// <summary>The app's folder for files that survive restarts.</summary>
    PersistentDataPath = 2,

    /// <summary>The app's temporary cache folder.</summary>
    Cache = 3,

    /// <summary>The files packed inside the installed package, read-only.</summary>
    StreamingAssets = 4,
}
