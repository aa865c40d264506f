using System.Globalization;
using Brannoc;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// Sets every upgrade's value growth from the designer growth records, then from their remote keys once a fetch
/// succeeds; the first remote application locks an upgrade's growth for the scene.
/// </summary>
/// <remarks>
/// Upgrades whose tag has no remote key still get the designer amount, locked. The upgrades of a stage that opens
/// later take the amounts in force when their stage's saved levels are applied. Main thread only.
/// </remarks>
public class UpgradeFirebaseSystem : GameSystem, IIniting
{
    public List<UpgradeGrowthData> growthDatas = [];

    private readonly Dictionary<EGrowthTag, UpgradeGrowthData> growthDictionary = [];

    // The upgrades given an amount in this scene, so an opening stage reaches only those that were not active before.
    private readonly HashSet<UpgradeComponent> given = [];
    private bool isRemoteApplied;
    private RemoteConfigSubscription? remote;

    public void OnInit()
    {
        growthDictionary.Clear();
        foreach (var data in growthDatas)
        {
            if (!growthDictionary.TryAdd(data.Tag, data))
                throw new InvalidOperationException($"'{Name}' lists the growth tag {data.Tag} twice.");
        }
        FetchOfflineData();
        ListenUntilDestroyed(BankComponent.OnUpgradesProgress, ApplyToOpenedUpgrades);
        remote?.Dispose();
        remote = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), OnRemoteValues);
    }

    /// <summary>The designer amounts for every active upgrade; nothing is locked.</summary>
    public void FetchOfflineData()
    {
#pragma warning disable RS0030 // scene-wide find once at initialization
        foreach (var upgrade in FindObjectsByType<UpgradeComponent>())
#pragma warning restore RS0030
            UpdateGrowthValue(upgrade, false);
    }

    /// <summary>Gives <paramref name="upgrade"/> the amount of its tag's record, if there is one.</summary>
    public void UpdateGrowthValue(UpgradeComponent upgrade, bool isRemote)
    {
        given.Add(upgrade);
        if (growthDictionary.TryGetValue(upgrade.GetValueGrowthTag(), out var data))
            upgrade.SetGrowthValue(data.GrowthAmount, isRemote);
    }

    /// <summary>
    /// A stage's parts became active: their upgrades take the amounts in force (the remote ones, locked, once a fetch
    /// was applied), which a fetch made before they were active never reached.
    /// </summary>
    public void ApplyToOpenedUpgrades()
    {
#pragma warning disable RS0030 // scene-wide find once per stage or bank load
        foreach (var upgrade in FindObjectsByType<UpgradeComponent>())
#pragma warning restore RS0030
        {
            if (!given.Contains(upgrade))
                UpdateGrowthValue(upgrade, isRemoteApplied);
        }
    }

    protected override void OnDestroy() => remote?.Dispose();

    // A value that is not an integer stops the handler there: no upgrade receives remote growth.
    private void OnRemoteValues(IReadOnlyDictionary<string, string> values)
    {
        foreach (var data in growthDatas)
        {
            if (!values.ContainsKey(data.RemoteName))
                continue;
            if (!RemoteValues.TryReadInt(values, data.RemoteName, ref data.GrowthAmount))
                return;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Changed growth data for {0} safe to {1}", data.Tag, data.GrowthAmount));
        }
        isRemoteApplied = true;
#pragma warning disable RS0030 // scene-wide find once per remote fetch
        foreach (var upgrade in FindObjectsByType<UpgradeComponent>())
#pragma warning restore RS0030
            UpdateGrowthValue(upgrade, true);
    }
}
