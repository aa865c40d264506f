/*
 * Starts a whole game session and steps it until the cross-promotion service has an ad ready for
 * every ad unit, then reads the captured log and the save folder to see how the ads arrived. Game
 * time comes from a simulated clock, but the requests take real time, so the wait is measured on
 * the wall clock. Each test instance has its own save folder, removed at the end.
 */
using Bank.Tests.Support;
using Kestle;
using Tavrin;
using Tavrin.CrossPromo;

namespace Bank.Tests.Startup;

/// <summary>The program's cross-promotion service against its own local ad server, over real HTTP on 127.0.0.1.</summary>
public sealed class CrossPromoStartupTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-save-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    public CrossPromoStartupTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        // Captured before a session starts, so the lines logged during start-up are there to
        // check.
        log = Debug.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        ProgramStatics.Reset();
        // Directory.Delete throws on a missing folder, so one that was never made is skipped.
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Fact]
    public void TheProgramFillsTheQueuesFromItsLocalAdServerAndCachesTheCreatives()
    {
        using var session = GameSession.Start(new SimulatedClock(), saveFolder);
        var deadline = DateTime.UtcNow + Patience;
        CrossPromoService? service = null;
        // The service is looked up again on each call until it is found, then kept; while it is
        // missing the answer is false and the loop goes on.
        bool AllUnitsReady() =>
            (service ??= Core.GetService<CrossPromoService>()) is { } s &&
            Enum.GetValues<AdUnit>().All(unit => s.IsAdAvailable(unit));
        while (!AllUnitsReady())
        {
            Assert.True(DateTime.UtcNow < deadline, "The cross-promotion queues were not filled:\n" + string.Join("\n", log.Messages(LogSeverity.Info).Where(m => m.Contains("[CP]") || m.Contains("wrenly") || m.Contains("Querying"))));
            session.Engine.Step();
            // Gives the HTTP work real time between frames; without it the loop would spin through
            // simulated frames while waiting.
            Thread.Sleep(1);
        }

        var infos = log.Messages(LogSeverity.Info);
        // The port is left out of the match; "attempt 1 of 3" shows that a first try was made.
        Assert.Contains(infos, m => m.StartsWith("Querying http://127.0.0.1:", StringComparison.Ordinal) && m.EndsWith("/api/queue on attempt 1 of 3", StringComparison.Ordinal));
        Assert.Contains("[CP] Received waterfalls for Banner. Entries: 3", infos);
        Assert.Contains("[CP] Received waterfalls for EmbeddedSquare. Entries: 3", infos);
        Assert.Contains("[CP] Received waterfalls for Interstitial. Entries: 3", infos);
        Assert.Contains("[CP] Received waterfalls for Rewarded. Entries: 3", infos);
        Assert.True(infos.Any(m => m.StartsWith("[CP] Received asset http://127.0.0.1:", StringComparison.Ordinal) && m.Contains("banner-320x50.png")),
            string.Join("\n", log.Messages().Where(m => m.Contains("[CP]") || m.Contains("ownload"))));
        var cached = Directory.GetFiles(Path.Combine(saveFolder, "Temp")).Select(Path.GetFileName).ToList();
        // Only the start and the extension of the cached name are compared, leaving the part after
        // the underscore open.
        Assert.Contains(cached, f => f!.StartsWith("banner-320x50_", StringComparison.Ordinal) && f.EndsWith(".png", StringComparison.Ordinal));
        Assert.Contains(cached, f => f!.StartsWith("interstitial_", StringComparison.Ordinal) && f.EndsWith(".html", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.DoesNotContain(log.Messages(LogSeverity.Warning), m => m.Contains("[CP]") || m.Contains("wrenly"));
    }
}
