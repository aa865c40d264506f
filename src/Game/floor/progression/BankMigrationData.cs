/// <summary>The migration record of one bank: which bought upgrades show which stage was reached.</summary>
[Serializable]
public class BankMigrationData
{
    /// <summary>The bank's number.</summary>
    public int Num;

    public List<UpgradeMigrationData> Upgrades = [];
}
