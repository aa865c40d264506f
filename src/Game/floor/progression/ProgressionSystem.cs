using System.Collections;
using System.Globalization;
using Brannoc;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// Turns the sum of all visible upgrade levels into the extra money paid per deposited item
/// (<see cref="GameData.ExtraItemReward"/> = sum div <see cref="levelsRequired"/>), recomputed after every save of
/// upgrade levels and 5 s after the remote key "SELL_PROGRESSION" arrives. Reached through <see cref="i"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ProgressionSystem : GameSystem, IIniting
{
    /// <summary>Remote key of <see cref="levelsRequired"/>.</summary>
    public const string RemoteKey = "SELL_PROGRESSION";

    /// <summary>Game seconds between the remote key's arrival and the recalculation.</summary>
    public const float RecalculationDelay = 5f;

    /// <summary>Upgrade levels per extra unit of deposit reward; 0 means no extra reward.</summary>
    public int levelsRequired;

    private RemoteConfigSubscription? remote;

    /// <summary>The live instance, set when it initializes.</summary>
    public static ProgressionSystem? i { get; private set; }

    public void OnInit()
    {
        i = this;
        remote?.Dispose();
        remote = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), OnRemoteValues);
    }

    /// <summary>Extra reward = (sum of the visible levels of every active upgrade) div <see cref="levelsRequired"/>, never below 0.</summary>
    public void RecalculateExtraReward()
    {
        var sum = 0;
#pragma warning disable RS0030 // scene-wide find once per save of the upgrade levels and per remote fetch
        foreach (var upgrade in FindObjectsByType<UpgradeComponent>())
#pragma warning restore RS0030
            sum += upgrade.GetLevel();
        game.ExtraItemReward = ExtraRewardFor(sum, levelsRequired);
        Debug.Log("Recalculating extra reward! Will reward extra: " + game.ExtraItemReward.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The extra reward for a sum of visible levels: sum div <paramref name="levelsPerUnit"/>, 0 without either.</summary>
    public static int ExtraRewardFor(int levelSum, int levelsPerUnit) =>
        levelSum > 0 && levelsPerUnit > 0 ? Math.Max(0, levelSum / levelsPerUnit) : 0;

    /// <summary>Forgets the live instance. For tests.</summary>
    internal static void ResetStatics() => i = null;

    protected override void OnDestroy()
    {
        remote?.Dispose();
        if (ReferenceEquals(i, this))
            i = null;
    }

    private void OnRemoteValues(IReadOnlyDictionary<string, string> values)
    {
        if (!values.ContainsKey(RemoteKey) || !RemoteValues.TryReadInt(values, RemoteKey, ref levelsRequired))
            return;
        Debug.Log("[PROGRESSION SYSTEM] Received data from Firebase, its: " + levelsRequired.ToString(CultureInfo.InvariantCulture));
        StartRoutine(RecalculateLater());
    }

    private IEnumerator RecalculateLater()
    {
        yield return new WaitForSeconds(RecalculationDelay);
        RecalculateExtraReward();
    }
}
