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

    /// <summary>Checks <paramref name="condition"/> every 50 ms of wall time until it holds; fails after <paramref name="seconds"/>.</summary>
    public static async Task WaitForAsync(Func<Task<bool>> condition, string what, int seconds = 20)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Never saw: {what}.");
            await Task.Delay(50);
        }
    }

    /// <summary>Starts the built program on a free port and waits for the address it prints.</summary>
    private static Process Start(string dataFolder, out Uri address, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Bank.dll"), "--port", "0", "--data-dir", dataFolder, "--status" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
        foreach (var option in options)
            start.ArgumentList.Add(option);
        var program = Process.Start(start)!;
        program.ErrorDataReceived += (_, _) => { };
        program.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            // A program that hangs before it serves fails the test at the deadline instead of holding it forever.
            var reading = program.StandardOutput.ReadLineAsync();
            if (!reading.Wait(TimeSpan.FromTicks(Math.Max(0, (deadline - DateTime.UtcNow).Ticks))))
                break;
            var line = reading.Result ?? throw new InvalidOperationException("The program ended before serving.");
            const string Marker = "Bank: play at ";
            if (line.StartsWith(Marker, StringComparison.Ordinal))
            {
                address = new Uri(line[Marker.Length..].Split(' ')[0]);
                _ = program.StandardOutput.ReadToEndAsync();
                return program;
            }
        }
        program.Kill();
        throw new TimeoutException("The program printed no address.");
    }

    /// <summary>Asks the program to stop with a terminate signal and waits.</summary>
    private static void Stop(Process program)
    {
        if (program.HasExited)
            return;
        _ = kill(program.Id, 15);
        if (!program.WaitForExit(TimeSpan.FromSeconds(30)))
            program.Kill();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
