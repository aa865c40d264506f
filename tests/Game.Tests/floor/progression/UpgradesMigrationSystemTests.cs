/*
 * Checks the one-time move of old upgrade levels to a bank stage. A test starts the bank, then
 * puts the records in place, clears the migrated flag and calls OnInit again to run the migration.
 * The flag is set whether or not a record matched, and once it is set the stage is left alone.
 */
using Brannoc;
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Progression;

public sealed class UpgradesMigrationSystemTests : BankFloorTest
{
    /// <summary>
    /// Builds a new list at each read, so a test that changed its records could not affect another.
    /// </summary>
    private static List<BankMigrationData> Records =>
    [
        new BankMigrationData
        {
            Num = 1,
            Upgrades =
            [
                new UpgradeMigrationData { UniqueID = 3, ProgressionStep = 2 },
                new UpgradeMigrationData { UniqueID = 5, ProgressionStep = 4 },
                new UpgradeMigrationData { UniqueID = 7, ProgressionStep = 6 },
                new UpgradeMigrationData { UniqueID = 40, ProgressionStep = 9 },
            ],
        },
    ];

    [Fact]
    public void ABank1RecordTakesTheHighestStepOfItsBoughtUpgradesOnce()
    {
        StartBank(record =>
        {
            record.CurrentBank = 1;
            // The index is the UniqueID and a level above 0 counts as bought: ids 3 and 5 are
            // bought with steps 2 and 4, id 7 is not, and id 40 lies past the end of the list. The
            // highest step is therefore 4.
            record.UpgradeData = [0, 0, 0, 2, 0, 1, 0, 0];
        }, typeof(UpgradesMigrationSystem));
        // The scene's own start ran without records; the designer's records come in with a record not yet migrated.
        var system = Bootstrap.GetSystem<UpgradesMigrationSystem>();
        system.banksData = Records;
        Player.IsUpgradesMigrated = false;

        system.OnInit();
        Assert.Equal(4, Player.CurrentBankStage);
        Assert.True(Player.IsUpgradesMigrated);
        Assert.Contains("Migrated old upgrades to level: 4", Log.Messages());
        Assert.Contains("\"IsUpgradesMigrated\":true", SavedText(), StringComparison.Ordinal);

        // The stage is put back to 0 while the flag stays set, so a second migration would show up
        // as a 4.
        Player.CurrentBankStage = 0;
        system.OnInit();

        Assert.Equal(0, Player.CurrentBankStage);
    }

    [Fact]
    public void ARecordOfAnotherBankIsMarkedMigratedWithoutAStageChange()
    {
        // The records cover bank 1 only, so nothing matches bank 2.
        StartBank(record => record.CurrentBank = 2, typeof(UpgradesMigrationSystem));
        // The scene's own start ran without records; the designer's records come in with a record not yet migrated.
        var system = Bootstrap.GetSystem<UpgradesMigrationSystem>();
        system.banksData = Records;
        Player.IsUpgradesMigrated = false;

        system.OnInit();

        Assert.True(Player.IsUpgradesMigrated);
        Assert.Equal(0, Player.CurrentBankStage);
    }
}
