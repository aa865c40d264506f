using System.Globalization;
using System.Runtime;
using Kestle;
using Tavrin.Utilities;

namespace Bank.Startup;

/// <summary>
/// What a command starts beside its own work as it begins. The runtime keeps a record of the methods a start compiles
/// next to the program, and the next start compiles them on a background thread ahead of the code that needs them
/// (the runtime's multi-core start-up compilation); one record per command, as browser play and simulate reach
/// different code; a folder that cannot be written keeps no record. Browser play calls it once its web server is
/// starting.
/// </summary>
internal static class StartupWork
{
    public const string Play = "play";
    public const string Simulate = "simulate";

    public static void Begin(string command)
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(command + ".jitprofile");
        Prepare();
    }

    /// <summary>
    /// Starts the work the game's start meets later on the thread pool: the content's classes and fields
    /// (<see cref="ContentPreparation"/>) and the culture data that text casing and formatting load on first use, so
    /// that the first content load and the first label find them ready. (Started before the command line is read,
    /// it made the page answer later: it competes with the web server's start.)
    /// </summary>
    private static void Prepare()
    {
        _ = ContentPreparation.StartInBackground();
        _ = Task.Run(LoadLibraries);
    }

    /// <summary>
    /// What the first use of a library costs once per process, taken on the thread pool before the game thread meets
    /// it: the first culture-aware casing or formatting loads the globalization library and its data (about 15 to
    /// 20 ms; the translations are looked up by a language name lowered in the invariant culture) and the first hash
    /// loads the cryptography library (the configuration's checksum).
    /// </summary>
    private static void LoadLibraries()
    {
        _ = "A".ToLower(CultureInfo.InvariantCulture);
        var current = CultureInfo.CurrentCulture;
        _ = current.TextInfo.ToLower("A");
        _ = 1.5.ToString(current);
        _ = CryptographyUtility.MD5("A");
    }
}
