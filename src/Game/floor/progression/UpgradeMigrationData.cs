/// <summary>One upgrade of a migration record: bought, it means the bank had reached <see cref="ProgressionStep"/>.</summary>
[Serializable]
public class UpgradeMigrationData
{
    public int UniqueID;

    public int ProgressionStep;
}
