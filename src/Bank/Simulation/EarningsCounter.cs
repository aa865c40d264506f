namespace Bank.Simulation;

/// <summary>Counts the deposits into safes and the money they credited while attached.</summary>
public sealed class EarningsCounter
{
    public int Deposits { get; private set; }

    public long Money { get; private set; }

    /// <summary>Game seconds at the first deposit, or null before it.</summary>
    public double? FirstDepositSeconds { get; private set; }

    public void Attach()
    {
        Detach();
        StorageComponent.OnStorageReceivedItem += Count;
    }

    public void Detach() => StorageComponent.OnStorageReceivedItem -= Count;

    private void Count(ItemType kind, int credited, Kestle.Transform? point)
    {
        if (Deposits++ == 0)
            FirstDepositSeconds = Kestle.Time.TimeSinceStart;
        Money += credited;
    }
}
