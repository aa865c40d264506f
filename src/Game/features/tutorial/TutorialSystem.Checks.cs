using Kestle;

/// <summary>The purchase checks of the tutorial's steps: each compares the title of the upgrade an event carries.</summary>
public partial class TutorialSystem
{
    public static bool CheckIfPurchasedLoansDepartment(UpgradeComponent upgrade) => upgrade.title == "Loans Department";

    public static bool ProgressIfPurchasedWorker(UpgradeComponent upgrade) => upgrade.title == "Worker 1";

    public static bool CheckIfPurchasedSecurityUpgrade(UpgradeComponent upgrade) => upgrade.title == "Security";

    public static bool CheckIfPurchasedSafeUpgrades(UpgradeComponent upgrade)
    {
        Debug.Log(upgrade.title);
        return upgrade.title.Contains("Cash", StringComparison.Ordinal) ||
               upgrade.title.Contains("Gold", StringComparison.Ordinal) ||
               upgrade.title.Contains("Securities", StringComparison.Ordinal);
    }
}
