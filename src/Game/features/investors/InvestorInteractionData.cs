/// <summary>One investor's deal.</summary>
public sealed class InvestorInteractionData
{
    /// <summary>The bank's protection is high enough: a gift, else a fine.</summary>
    public bool IsGood;

    public int FineMoney;

    public int RewardMoney;

    /// <summary>The Security level the deal asks for.</summary>
    public int RequiredLevel;
}
