using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The program as a person starts it for browser play, in a process of its own on a fresh data folder: the time from
/// the process start until its page answers, and until its status report shows a frame run (the target for both is at
/// most 250 ms). Each run prints both; the measured time is the second.
/// </summary>
/// <remarks>
/// <see cref="Build"/> "published" is what `dotnet run --project src/Bank` starts (the program published for this
/// machine, precompiled, with the play program's runtime settings), published here once; "output" is the build output,
/// whose code is all compiled as it runs, each method fully optimised at its first call.
/// The warm-up run leaves the runtime's record of the start's methods next to the program, as a person's first start does.
/// Figures before and after the start's changes, and where the rest of the time goes: docs/architecture/bank.md,
/// "Speed", Start.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class StartupBenchmarks
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private string folder = "";

    [Params("published", "output")]
    public string Build { get; set; } = "published";

    [GlobalSetup]
    public void Publish()
    {
        folder = Path.GetDirectoryName(typeof(GameSession).Assembly.Location)!;
        if (Build != "published")
            return;
        var root = new DirectoryInfo(folder);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Bank.slnx")))
            root = root.Parent;
        var output = Path.Combine(Path.GetTempPath(), "bank-start-program");
        var publish = new ProcessStartInfo(DotnetHost(),
            ["publish", Path.Combine(root?.FullName ?? throw new InvalidOperationException("Bank.slnx not found above " + folder), "src", "Bank"),
             "-c", "Release", "-p:PlayProgram=true", "-o", output])
        {
            RedirectStandardOutput = true,
        };
        using var run = Process.Start(publish) ?? throw new InvalidOperationException("dotnet publish did not start.");
        var log = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish exited with {run.ExitCode}: {log}");
        folder = output;
    }

    [Benchmark]
    public async Task StartToFirstFrame()
    {
        var data = Path.Combine(Path.GetTempPath(), "bank-start-" + Guid.NewGuid().ToString("N"));
        var port = FreePort();
        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(folder, "Bank.dll"), "--port", port.ToString(), "--status", "--data-dir", data])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(5) };
        var clock = Stopwatch.StartNew();
        using var program = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        try
        {
            var page = await Until(async () => (await http.GetAsync("/")).IsSuccessStatusCode, clock);
            var frame = await Until(async () =>
            {
                using var status = JsonDocument.Parse(await http.GetStringAsync("/status"));
                return status.RootElement.GetProperty("frame").GetInt64() > 0;
            }, clock);
            Console.WriteLine($"// start: page answering after {page:0} ms, first frame after {frame:0} ms");
        }
        finally
        {
            await Stop(program);
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Stops the program as Ctrl-C does, so that it ends as a person's run ends (writing what it keeps for the next
    /// start); killed if it has not ended after a while.
    /// </summary>
    private static async Task Stop(Process program)
    {
        using (var signal = Process.Start("kill", ["-TERM", program.Id.ToString()]))
            await signal.WaitForExitAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await program.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            program.Kill(entireProcessTree: true);
            await program.WaitForExitAsync();
        }
    }

    /// <summary>Asks until <paramref name="answered"/> holds; the milliseconds since the start then.</summary>
    private static async Task<double> Until(Func<Task<bool>> answered, Stopwatch clock)
    {
        while (clock.Elapsed < Patience)
        {
            try
            {
                if (await answered())
                    return clock.Elapsed.TotalMilliseconds;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(2);
        }
        throw new TimeoutException("The program did not answer in time.");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string DotnetHost() =>
        Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
}
