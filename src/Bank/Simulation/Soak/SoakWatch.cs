using System.Globalization;
using System.Reflection;
using Brannoc;
using Kestle;

namespace Bank.Simulation.Soak;

/// <summary>
/// The invariants of a soak, checked once a game second: no exception logged, no activity flag of
/// <see cref="GameData"/> held longer than <see cref="FlagLimit"/>, the scene's object count under
/// <see cref="ObjectLimit"/>, money and every item counter never negative, no state outside <c>Gameplay</c> for
/// longer than <see cref="OutOfPlayLimit"/>, and the time scale back to 1 once play has gone on for
/// <see cref="TimeScaleGrace"/>. Keeps the last <see cref="TraceLines"/> trace lines for the failure's report.
/// </summary>
public sealed class SoakWatch
{
    public const float FlagLimit = 60f;
    public const float OutOfPlayLimit = 180f;
    public const float TimeScaleGrace = 5f;
    public const int ObjectLimit = 8000;
    public const int TraceLines = 20;

    /// <summary>Flags of <see cref="GameData"/> that are settings, not something in progress.</summary>
    private static readonly HashSet<string> Settings = [nameof(GameData.IsMinigamesEnabled), nameof(GameData.IsRestoredPurchases), nameof(GameData.IsShowingMinigameInterstitial)];

    private static readonly FieldInfo[] Flags = [.. typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(static f => f.FieldType == typeof(bool) && f.Name.StartsWith("Is", StringComparison.Ordinal) && !Settings.Contains(f.Name))];

    private static readonly ItemType[] Counters = [ItemType.Salary, ItemType.Cash, ItemType.Gold, ItemType.Jewelry, ItemType.Securities];

    private readonly float[] heldSince = new float[Flags.Length];
    private readonly Queue<string> trace = new(TraceLines);
    private float outOfPlaySince = -1f;
    private float playSince = -1f;

    private readonly Func<GameData?> game;

    /// <param name="game">The running game's records; the last injected <see cref="GameData"/> when null.</param>
    public SoakWatch(Func<GameData?>? game = null)
    {
        this.game = game ?? (static () => Bootstrap.ItemsToInject.OfType<GameData>().LastOrDefault());
        Array.Fill(heldSince, -1f);
    }

    /// <summary>Why the soak failed, with the game minute; null while every invariant holds.</summary>
    public string? Failure { get; private set; }

    /// <summary>The trace lines before the failure, oldest first.</summary>
    public IReadOnlyCollection<string> LastLines => trace;

    public void Note(string line)
    {
        if (trace.Count == TraceLines)
            trace.Dequeue();
        trace.Enqueue(line);
    }

    /// <summary>Checks every invariant at game second <paramref name="now"/>; false (with <see cref="Failure"/> set) at the first broken one.</summary>
    public bool Check(float now, int objects, int exceptions)
    {
        if (Failure is not null)
            return false;
        if (exceptions > 0)
            return Fail(now, $"{exceptions} exception(s) logged");
        if (objects > ObjectLimit)
            return Fail(now, $"{objects} objects in the scene, above {ObjectLimit}");
        if (game() is { } records)
        {
            for (var i = 0; i < Flags.Length; i++)
            {
                if (!(bool)Flags[i].GetValue(records)!)
                    heldSince[i] = -1f;
                else if (heldSince[i] < 0f)
                    heldSince[i] = now;
                else if (now - heldSince[i] > FlagLimit)
                    return Fail(now, $"GameData.{Flags[i].Name} held for {now - heldSince[i]:0} s");
            }
        }
        if (ItemsSystem.i is { } items)
            foreach (var counter in Counters)
                if (items.GetItemAmount(counter) < 0)
                    return Fail(now, $"the {counter} counter is {items.GetItemAmount(counter)}");
        var state = Bootstrap.GetCurrentGamestate();
        if (state == EGamestate.Gameplay)
        {
            outOfPlaySince = -1f;
            if (playSince < 0f)
                playSince = now;
            if (now - playSince > TimeScaleGrace && Time.TimeScale != 1f)
                return Fail(now, $"the time scale is {Time.TimeScale.ToString(CultureInfo.InvariantCulture)} in play");
        }
        else
        {
            playSince = -1f;
            if (outOfPlaySince < 0f)
                outOfPlaySince = now;
            else if (now - outOfPlaySince > OutOfPlayLimit)
                return Fail(now, $"the game has been in {state} for {now - outOfPlaySince:0} s");
        }
        return true;
    }

    private bool Fail(float now, string reason)
    {
        Failure = string.Format(CultureInfo.InvariantCulture, "minute {0:0.0}: {1}", now / 60f, reason);
        return false;
    }
}
