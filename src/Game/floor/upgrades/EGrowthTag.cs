/// <summary>Which growth amount of the growth records an upgrade's value follows.</summary>
public enum EGrowthTag
{
    Default = 0,
    CashSafe = 1,
    GoldSafe = 2,
    SecuritiesSafe = 3,
    ProductionSafe = 4,
}
