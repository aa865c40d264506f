using System.Runtime;

namespace Bank.Startup;

/// <summary>
/// The runtime's record of the methods a start compiles, kept next to the program: the next start compiles them on a
/// background thread ahead of the code that needs them (the runtime's multi-core start-up compilation). One record per
/// command, as browser play and simulate reach different code. A folder that cannot be written keeps no record.
/// </summary>
internal static class StartProfile
{
    public static void Begin(string[] args)
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(args.Contains("simulate") ? "simulate.jitprofile" : "play.jitprofile");
    }
}
