namespace Brannoc;

/// <summary>The saved bought flag of a shop item that stays bought.</summary>
public sealed class PersistentPurchaseData
{
    public bool IsPurchased;
}
