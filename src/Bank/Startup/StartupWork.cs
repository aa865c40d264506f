using System.Runtime;
using Kestle;

namespace Bank.Startup;

/// <summary>
/// What a command starts beside its own work as it begins. The runtime keeps a record of the methods a start compiles
/// next to the program, and the next start compiles them on a background thread ahead of the code that needs them
/// (the runtime's multi-core start-up compilation); one record per command, as browser play and simulate reach
/// different code; a folder that cannot be written keeps no record. The content's classes and fields are read on the
/// thread pool (<see cref="ContentPreparation"/>), and a headless run compiles its start's code ahead on the other
/// cores (<see cref="AheadCompilation"/>). Browser play calls it once its web server is starting.
/// </summary>
internal static class StartupWork
{
    public const string Play = "play";
    public const string Simulate = "simulate";

    public static void Begin(string command)
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(command + ".jitprofile");
        _ = ContentPreparation.StartInBackground();
        if (command == Simulate)
            _ = AheadCompilation.StartForHeadlessRun();
    }
}
