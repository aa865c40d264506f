using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Bank.Tests.Web.Support;

/// <summary>
/// The built program run as a person runs it (on a free port, its preferences in a folder of the test's), with its
/// status report, and stopped as Ctrl-C or a service manager would.
/// </summary>
public static class ProgramRun
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Runs the program on <paramref name="dataFolder"/> while <paramref name="play"/> uses it, then stops it; it must end well.</summary>
    public static async Task RunAsync(string dataFolder, Func<Uri, Task> play, params string[] options)
    {
        using var program = Start(dataFolder, out var address, options);
        try
        {
            await play(address);
        }
        finally
        {
            Stop(program);
        }
        Assert.Equal(0, program.ExitCode);
    }

    /// <summary>The program's status report, with the positions of the classes in <paramref name="find"/> (comma-separated).</summary>
    public static async Task<JsonElement> StatusAsync(Uri address, string find = "")
    {
        using var http = new HttpClient { BaseAddress = address };
        var text = await http.GetStringAsync(find.Length > 0 ? "/status?find=" + find : "/status");
        return JsonDocument.Parse(text).RootElement;
    }

    /// <summary>The game's seconds in a status report: what <see cref="GameWait"/> budgets waits in.</summary>
    public static double GameSeconds(JsonElement status) => status.GetProperty("unscaledTime").GetDouble();

    /// <summary>Reads the game's seconds of the program at <paramref name="address"/>.</summary>
    public static Func<Task<double>> GameClock(Uri address) => async () => GameSeconds(await StatusAsync(address));

    /// <summary>
    /// Reads the status report (with the positions of <paramref name="find"/>) until <paramref name="condition"/>
    /// holds; fails after <paramref name="seconds"/> of the game's seconds.
    /// </summary>
    public static Task WaitForGameAsync(Uri address, Func<JsonElement, bool> condition, string what, double seconds = 20, string find = "") =>
        GameWait.UntilAsync(async () =>
        {
            var status = await StatusAsync(address, find);
            return (condition(status), GameSeconds(status));
        }, what, seconds);

    /// <summary>Starts the built program on a free port and waits for the address it prints.</summary>
    /// <summary>Starts the program on <paramref name="dataFolder"/> and waits until it serves; the caller stops or kills it.</summary>
    public static Process Start(string dataFolder, out Uri address, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Bank.dll"), "--port", "0", "--data-dir", dataFolder, "--status" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
        // Played as the published program plays, with the runtime's quick first compile, which the build output leaves
        // out for headless runs: the program starts sooner and its first calls come quicker.
        start.Environment["DOTNET_TC_QuickJit"] = "1";
        foreach (var option in options)
            start.ArgumentList.Add(option);
        var program = Process.Start(start)!;
        // The last lines of its error output, to name why a start failed.
        var errors = new Queue<string>();
        program.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                if (e.Data is null)
                    return;
                if (errors.Count == 20)
                    errors.Dequeue();
                errors.Enqueue(e.Data);
            }
        };
        program.BeginErrorReadLine();
        // Loading the game before it serves has no game clock to budget in: wall time, ample for a busy machine.
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline)
        {
            // A program that hangs before it serves fails the test at the deadline instead of holding it forever.
            var reading = program.StandardOutput.ReadLineAsync();
            if (!reading.Wait(TimeSpan.FromTicks(Math.Max(0, (deadline - DateTime.UtcNow).Ticks))))
                break;
            var line = reading.Result;
            if (line is null)
            {
                program.WaitForExit(TimeSpan.FromSeconds(10));
                lock (errors)
                    throw new InvalidOperationException("The program ended before serving; its last error lines:\n" + string.Join("\n", errors));
            }
            const string Marker = "Bank: play at ";
            if (line.StartsWith(Marker, StringComparison.Ordinal))
            {
                address = new Uri(line[Marker.Length..].Split(' ')[0]);
                _ = KeepLogAsync(program.StandardOutput, Path.Combine(dataFolder, "program.log"));
                return program;
            }
        }
        program.Kill();
        throw new TimeoutException($"The program printed no address in {StartTimeout.TotalSeconds} s.");
    }

    /// <summary>
    /// Runs the program on <paramref name="dataFolder"/> until it ends, by itself or (with <paramref name="stopOnceServing"/>)
    /// by a terminate signal once it serves: its exit code, output and error output.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunToEnd(string dataFolder, bool stopOnceServing = false)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Bank.dll"), "--port", "0", "--data-dir", dataFolder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var program = Process.Start(start)!;
        var errors = program.StandardError.ReadToEndAsync();
        var output = Task.Run(() =>
        {
            var lines = new System.Text.StringBuilder();
            while (program.StandardOutput.ReadLine() is { } line)
            {
                lines.AppendLine(line);
                if (stopOnceServing && line.StartsWith("Bank: play at ", StringComparison.Ordinal))
                    _ = kill(program.Id, 15);
            }
            return lines.ToString();
        });
        if (!program.WaitForExit(StartTimeout))
        {
            program.Kill();
            throw new TimeoutException($"The program did not end in {StartTimeout.TotalSeconds} s.");
        }
        return (program.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Copies the program's output, the game's log, to a file of its data folder, which a failed test leaves behind.</summary>
    private static async Task KeepLogAsync(StreamReader output, string path)
    {
        await using var log = new StreamWriter(path) { AutoFlush = true };
        while (await output.ReadLineAsync() is { } line)
            await log.WriteLineAsync(line);
    }

    /// <summary>Asks the program to stop with a terminate signal and waits.</summary>
    private static void Stop(Process program)
    {
        if (program.HasExited)
            return;
        _ = kill(program.Id, 15);
        if (!program.WaitForExit(TimeSpan.FromSeconds(60)))
            program.Kill();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
