using System.Globalization;
using Brannoc;
using Kestle;

/// <summary>
/// Converts, once per saved record, a record saved before stages existed: the bank stage becomes the highest
/// progression step among the bought upgrades of the bank's migration record.
/// </summary>
/// <remarks>Runs after the saved upgrade list is padded. Main thread only.</remarks>
public class UpgradesMigrationSystem : GameSystem, IIniting
{
    public List<BankMigrationData> banksData = [];

    private readonly Dictionary<int, BankMigrationData> banksDictionary = [];

    public void OnInit()
    {
        banksDictionary.Clear();
        foreach (var bank in banksData)
        {
            if (!banksDictionary.TryAdd(bank.Num, bank))
                throw new InvalidOperationException($"'{Name}' lists bank {bank.Num} twice.");
        }
        MigrateOldUpgrades();
    }

    /// <summary>Does nothing for a migrated record; otherwise marks it migrated, derives the stage, and saves.</summary>
    public void MigrateOldUpgrades()
    {
        if (player.IsUpgradesMigrated)
            return;
        player.IsUpgradesMigrated = true;
        if (banksDictionary.TryGetValue(player.CurrentBank, out var bank))
        {
            var levels = player.UpgradeData;
            var step = 0;
            foreach (var upgrade in bank.Upgrades)
            {
                // A slot the list does not hold was never bought.
                var id = upgrade.UniqueID;
                if (id >= 0 && id < levels.Count && levels[id] > 0)
                    step = Math.Max(step, upgrade.ProgressionStep);
            }
            player.CurrentBankStage = step;
            Debug.Log("Migrated old upgrades to level: " + step.ToString(CultureInfo.InvariantCulture));
        }
        Bootstrap.SaveGame();
    }
}
