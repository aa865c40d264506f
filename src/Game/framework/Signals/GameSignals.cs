using Kestle;

namespace Brannoc;

/// <summary>The game's signal hub: one instance of each typed signal class for the whole run. Main thread only.</summary>
public static class GameSignals
{
    public static SignalHub Hub { get; private set; } = new();

    /// <summary>Drops every signal and its listeners. For tests.</summary>
    public static void ResetStatics() => Hub = new SignalHub();
}
