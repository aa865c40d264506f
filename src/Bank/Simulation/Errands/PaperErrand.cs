using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Lends the money factory a hand now and then, as a person does: with empty hands, once every few minutes, the bot
/// takes a few sheets off the paper pile and carries them to the money printer's paper input, waiting there until
/// its stack holds no paper. Paper picked up in passing it takes there too, so none stays in its stack; a run cut short
/// by clients' items taken on the way begins again once the hands are empty.
/// </summary>
public sealed class PaperErrand : IBotErrand
{
    /// <summary>Game seconds from the start of one paper run to the next.</summary>
    public const float RunInterval = 180f;

    /// <summary>Sheets taken per run at most; a run starts only when the pile holds at least <see cref="MinPile"/>.</summary>
    public const int SheetsPerRun = 4;

    public const int MinPile = 2;

    private const float PileReach = 0.35f;

    private bool fetching;
    private float nextRun;

    /// <summary>Above the carrying: a run, once begun, is finished before clients are served again.</summary>
    public int Priority => 120;

    public string Goal => fetching ? "fetching paper" : "feeding the money printer";

    public bool WaitsForItems => true;

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = PileReach;
        var player = floor.Player;
        var paper = player.PaperCarried;
        // Where the stack is matters only for the piles and inputs looked at below; most asks look at none.
        if (!fetching && paper == 0 && (floor.Now < nextRun || player.CarriedCount != 0))
        {
            target = default;
            return false;
        }
        var from = player.StackPosition;
        if (fetching && (!floor.Factory.TryPaperPile(from, out _, out var left) || left == 0 || paper >= SheetsPerRun || player.IsFull))
        {
            fetching = false;
            // Clients' items taken in passing filled the stack: the run starts again once the hands are empty.
            if (paper == 0)
                nextRun = floor.Now;
        }
        if (fetching && floor.Factory.TryPaperPile(from, out target, out _))
            return true;
        if (paper > 0 && floor.Factory.TryPaperInput(from, out target, out _))
            return true;
        if (floor.Now >= nextRun && player.CarriedCount == 0 && floor.Factory.TryPaperPile(from, out target, out var held) && held >= MinPile)
        {
            fetching = true;
            nextRun = floor.Now + RunInterval;
            return true;
        }
        target = default;
        return false;
    }

    public void Arrived(BotFloor floor)
    {
    }

    /// <summary>The pile gave nothing more for a while: what was taken goes to the printer.</summary>
    public bool Stalled(BotFloor floor)
    {
        if (!fetching || floor.Player.PaperCarried == 0)
            return false;
        fetching = false;
        return true;
    }
}
