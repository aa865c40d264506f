/*
 * Tallies launches and claimed rewards per game state by listening to two static events of
 * MinigamesSystem between Attach and Detach; the totals outlive a detach, and Describe turns such
 * a tally into one line of text.
 */
using System.Globalization;
using Brannoc;

namespace Bank.Simulation;

/// <summary>Counts the minigames launched and the rewards claimed after them, per kind, while attached.</summary>
public sealed class MinigameCounter
{
    private readonly SortedDictionary<EGamestate, (int Played, long Rewards)> kinds = [];

    /// <summary>
    /// A live view, not a snapshot: later events show through it.
    /// </summary>
    public IReadOnlyDictionary<EGamestate, (int Played, long Rewards)> Kinds => kinds;

    public void Attach()
    {
        // Detaching first keeps one subscription per handler, so a repeated Attach doesn't count
        // events twice; removing an absent handler does nothing.
        Detach();
        MinigamesSystem.OnMinigameLaunched += Launched;
        MinigamesSystem.OnRewardClaimed += Claimed;
    }

    public void Detach()
    {
        MinigamesSystem.OnMinigameLaunched -= Launched;
        MinigamesSystem.OnRewardClaimed -= Claimed;
    }

    /// <summary>"collection 3 (2400 paid), ..." or "none".</summary>
    public static string Describe(IReadOnlyDictionary<EGamestate, (int Played, long Rewards)> kinds) =>
        kinds.Count == 0
            ? "none"
            : string.Join(", ", kinds.Select(static k => string.Format(CultureInfo.InvariantCulture, "{0} {1} ({2} paid)",
                k.Key.ToString().Replace("Minigame", "", StringComparison.Ordinal).ToLowerInvariant(), k.Value.Played, k.Value.Rewards)));

    private void Launched(EGamestate state)
    {
        // An unseen kind yields (0, 0), so its first launch stores (1, 0).
        var entry = kinds.GetValueOrDefault(state);
        kinds[state] = (entry.Played + 1, entry.Rewards);
    }

    private void Claimed(EGamestate state, int reward)
    {
        // A claim with no launch counted before it still makes an entry: a reward of 50 stores (0,
        // 50).
        var entry = kinds.GetValueOrDefault(state);
        kinds[state] = (entry.Played, entry.Rewards + reward);
    }
}
