using Kestle;

namespace Bank.Tests.Support;

/// <summary>
/// Base of tests of the program's scene as it loads: a session on the simulated clock from a fresh save folder,
/// three frames in (loading done), the log captured; everything is torn down and reset after the test.
/// </summary>
public abstract class LoadedGameTest : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-loaded-" + Guid.NewGuid().ToString("N"));

    protected LoadedGameTest()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        Log = Debug.Capture();
        TestSeed.Apply();
        Session = GameSession.Start(new SimulatedClock(), saveFolder);
        Session.Engine.StepFrames(3);
    }

    protected GameSession Session { get; }

    protected LogCapture Log { get; }

    /// <summary>Opens the first bank's stages up to <paramref name="stage"/>, as paying for them would.</summary>
    protected void OpenStages(int stage) => StageOpening.Open(Session.Engine, stage);

    public void Dispose()
    {
        Session.Dispose();
        Log.Dispose();
        ProgramStatics.Reset();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
