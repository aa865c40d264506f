using System.Globalization;

namespace Bank.Simulation;

/// <summary>What one headless run did: game time, frames, wall time, deposits and money, exceptions logged.</summary>
public sealed record SimulationReport(
    double GameMinutes,
    long Frames,
    double WallSeconds,
    int Deposits,
    double? FirstDepositSeconds,
    long MoneyEarned,
    int MoneyCounter,
    int Exceptions)
{
    /// <summary>Collections the bot claimed.</summary>
    public int Collections { get; init; }

    /// <summary>Money the claimed collections paid.</summary>
    public long CollectionRewards { get; init; }

    /// <summary>Upgrades bought with money or a video.</summary>
    public int UpgradesBought { get; init; }

    /// <summary>Stages paid, the last stage of a bank included.</summary>
    public int StagesUnlocked { get; init; }

    /// <summary>The bank the run ended in.</summary>
    public int BankReached { get; init; }

    /// <summary>Money that left the counter for upgrades and stages.</summary>
    public long MoneySpent { get; init; }

    /// <summary>Game time over wall time.</summary>
    public double SpeedUp => WallSeconds > 0 ? GameMinutes * 60.0 / WallSeconds : double.PositiveInfinity;

    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "game minutes:  {0:0.##}", GameMinutes));
        output.WriteLine(string.Format(c, "frames:        {0}", Frames));
        output.WriteLine(string.Format(c, "wall seconds:  {0:0.00}", WallSeconds));
        output.WriteLine(string.Format(c, "speed-up:      {0:0.0}x real time", SpeedUp));
        output.WriteLine(string.Format(c, "deposits:      {0}", Deposits));
        if (FirstDepositSeconds is { } first)
            output.WriteLine(string.Format(c, "first deposit: {0:0.0} s", first));
        output.WriteLine(string.Format(c, "money earned:  {0}", MoneyEarned));
        output.WriteLine(string.Format(c, "collections:   {0} ({1} paid)", Collections, CollectionRewards));
        output.WriteLine(string.Format(c, "money counter: {0}", MoneyCounter));
        output.WriteLine(string.Format(c, "money spent:   {0}", MoneySpent));
        output.WriteLine(string.Format(c, "upgrades:      {0}", UpgradesBought));
        output.WriteLine(string.Format(c, "stages:        {0}", StagesUnlocked));
        output.WriteLine(string.Format(c, "bank reached:  {0}", BankReached));
        output.WriteLine(string.Format(c, "exceptions:    {0}", Exceptions));
    }
}
