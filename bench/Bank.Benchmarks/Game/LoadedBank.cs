using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The program's scene on the simulated clock from a fresh save folder, three frames in (loading done), its console
/// output off. Disposing ends the session and deletes the folder.
/// </summary>
public sealed class LoadedBank : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-bench-" + Guid.NewGuid().ToString("N"));

    public LoadedBank()
    {
        Debug.DefaultSink = null;
        Session = GameSession.Start(new SimulatedClock(), saveFolder);
        Session.Engine.StepFrames(3);
    }

    public GameSession Session { get; }

    public void Dispose()
    {
        Session.Dispose();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }
}
