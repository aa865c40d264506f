/// <summary>The investor's deal rules.</summary>
public static class InvestorDeals
{
    public const string SecurityTitle = "Security";

    /// <summary>Security level asked for at <paramref name="bankLevel"/>: at least 1, the whole part of the bank level.</summary>
    public static int RequiredLevel(float bankLevel) => (int)MathF.Max(1f, bankLevel);

    /// <summary>Half of <paramref name="money"/> in single precision, rounded to the nearest whole number, halves to even.</summary>
    public static int HalfOf(int money) => (int)MathF.Round(money * 0.5f, MidpointRounding.ToEven);

    public static InvestorInteractionData Deal(int money, int securityLevel, int requiredLevel)
    {
        var half = HalfOf(money);
        return new InvestorInteractionData
        {
            IsGood = securityLevel >= requiredLevel,
            FineMoney = half,
            RewardMoney = half,
            RequiredLevel = requiredLevel,
        };
    }
}
