using System.Globalization;
using System.Reflection;
using Brannoc;
using Kestle;

namespace Bank.Simulation.Soak;

/// <summary>
/// The invariants of a soak, checked once a game second: no exception logged, no activity flag of
/// <see cref="GameData"/> held longer than <see cref="FlagLimit"/>, the scene's object count under
/// <see cref="ObjectLimit"/>, money and every item counter never negative, no state outside <c>Gameplay</c> for
/// longer than <see cref="OutOfPlayLimit"/>, and the time scale back to 1 within <see cref="TimeScaleGrace"/> of
/// the last ad leaving the screen (an ad may stop time over any state, a minigame's curtain included, but not for
/// longer than <see cref="OutOfPlayLimit"/>). Keeps the last <see cref="TraceLines"/> trace lines for the failure's
/// report. Seconds are unscaled game seconds, which run on while time stands still.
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
    private float scaledSince = -1f;
    private float scaledWithoutAdSince = -1f;

    private readonly Func<GameData?> game;
    private readonly Func<float> timeScale;
    private readonly Func<bool> isAdOnScreen;

    /// <param name="game">The running game's records; the last injected <see cref="GameData"/> when null.</param>
    /// <param name="timeScale">The engine's time scale; <see cref="Time.TimeScale"/> (1 with no engine) when null.</param>
    /// <param name="isAdOnScreen">A fullscreen ad holds the game paused; the ads hub's own flag when null.</param>
    public SoakWatch(Func<GameData?>? game = null, Func<float>? timeScale = null, Func<bool>? isAdOnScreen = null)
    {
        this.game = game ?? (static () => Bootstrap.ItemsToInject.OfType<GameData>().LastOrDefault());
        this.timeScale = timeScale ?? (static () => Engine.HasCurrent ? Time.TimeScale : 1f);
        this.isAdOnScreen = isAdOnScreen ?? (static () => SdkSystem.i is { IsPausedForAd: true });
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
        if (CheckTimeScale(now) is { } scaleFault)
            return Fail(now, scaleFault);
        var state = Bootstrap.GetCurrentGamestate();
        if (state == EGamestate.Gameplay)
            outOfPlaySince = -1f;
        else
        {
            if (outOfPlaySince < 0f)
                outOfPlaySince = now;
            else if (now - outOfPlaySince > OutOfPlayLimit)
                return Fail(now, $"the game has been in {state} for {now - outOfPlaySince:0} s");
        }
        return true;
    }

    private string? CheckTimeScale(float now)
    {
        var scale = timeScale();
        if (scale == 1f)
        {
            scaledSince = scaledWithoutAdSince = -1f;
            return null;
        }
        var shown = scale.ToString(CultureInfo.InvariantCulture);
        if (scaledSince < 0f)
            scaledSince = now;
        else if (now - scaledSince > OutOfPlayLimit)
            return $"the time scale has been {shown} for {now - scaledSince:0} s";
        if (isAdOnScreen())
            scaledWithoutAdSince = -1f;
        else if (scaledWithoutAdSince < 0f)
            scaledWithoutAdSince = now;
        else if (now - scaledWithoutAdSince > TimeScaleGrace)
            return $"the time scale is {shown} with no ad on screen";
        return null;
    }

    private bool Fail(float now, string reason)
    {
        Failure = string.Format(CultureInfo.InvariantCulture, "minute {0:0.0}: {1}", now / 60f, reason);
        return false;
    }
}
