/// <summary>What a mission counts; storages and upgradables carry one as the category their actions count towards.</summary>
public enum MissionType
{
    None = 0,
    Worker = 1,
    GoldSafeUnlock = 2,
    SecuritySafeUnlock = 3,
    Stall = 4,
    Money = 5,
    Gold = 6,
    Security = 7,
    UpgradeCapacity = 8,
    UpgradeSpeed = 9,
    Credit = 10,
    SecurityUpgrade = 11,
    LoanOfficer = 12,
}
