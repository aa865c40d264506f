using Kestle;

/// <summary>One entry of the bank list: the bank's scene root and its walkable area.</summary>
[Serializable]
public class BankData
{
    /// <summary>Money threshold read only by <see cref="BankSystem.CanPrestige"/>.</summary>
    public int RequiredMoney;

    /// <summary>The bank's scene root, carrying its <see cref="BankComponent"/>; hidden unless loaded.</summary>
    public GameObject? BankObject;

    /// <summary>The walkable area of this bank's floor.</summary>
    public NavigationArea? BankNavMeshData;
}
