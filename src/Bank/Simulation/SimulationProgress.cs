using System.Diagnostics;
using System.Globalization;
using Brannoc;

namespace Bank.Simulation;

/// <summary>
/// The line <c>simulate</c> keeps up to date on a terminal while it plays: game minutes done of those asked for, the
/// speed over real time, and the bank and stage reached. Redrawn four times a wall second and wiped before the summary;
/// output that is not a terminal gets none of it.
/// </summary>
public sealed class SimulationProgress
{
    private const long RedrawMilliseconds = 250;

    private readonly TextWriter terminal;
    private readonly double minutes;
    private readonly int framesPerSecond;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long nextRedraw = RedrawMilliseconds;
    private int width;

    public SimulationProgress(TextWriter terminal, double minutes, int framesPerSecond)
    {
        this.terminal = terminal;
        this.minutes = minutes;
        this.framesPerSecond = framesPerSecond;
    }

    /// <summary>A progress line on the console's output when that is a terminal; null otherwise.</summary>
    public static SimulationProgress? ForConsole(TextWriter output, double minutes, int framesPerSecond) =>
        ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected ? new SimulationProgress(output, minutes, framesPerSecond) : null;

    /// <summary>After frame <paramref name="frame"/> (from 0): redraws the line when its time has come.</summary>
    public void Update(long frame)
    {
        if (frame % framesPerSecond != 0 || wall.ElapsedMilliseconds < nextRedraw)
            return;
        nextRedraw = wall.ElapsedMilliseconds + RedrawMilliseconds;
        var gameSeconds = (frame + 1) / (double)framesPerSecond;
        var line = string.Format(CultureInfo.InvariantCulture, "{0:0.0} of {1:0.#} game minutes, {2:0}x real time{3}",
            gameSeconds / 60.0, minutes, gameSeconds / wall.Elapsed.TotalSeconds, Place());
        Draw(line);
    }

    /// <summary>Wipes the line, so that the summary starts on a clean one.</summary>
    public void Finish() => Draw("");

    private static string Place()
    {
        if (!Bootstrap.Systems.Contains(typeof(PlayerGameData)))
            return "";
        var player = Bootstrap.GetSystem<PlayerGameData>().PlayerData;
        return string.Format(CultureInfo.InvariantCulture, ", bank {0} stage {1}", player.CurrentBank, player.CurrentBankStage);
    }

    private void Draw(string line)
    {
        terminal.Write('\r');
        terminal.Write(line.PadRight(width));
        terminal.Write(line.Length == 0 ? "\r" : "");
        terminal.Flush();
        width = line.Length;
    }
}
