namespace Bank.Simulation;

/// <summary>Counts the collections claimed and, once their collectors finish, the rewards they were claimed for while attached.</summary>
public sealed class CollectionCounter
{
    private readonly SceneSingleton<CollectionSystem> system = new();
    private long pending;

    public int Claimed { get; private set; }

    /// <summary>Rewards of the finished collections: one still under way at the end is not paid yet.</summary>
    public long Rewards { get; private set; }

    public void Attach()
    {
        Detach();
        CollectionSystem.OnCollectorsCalled += Count;
        CollectionSystem.OnCollectorsFinished += CountPaid;
    }

    public void Detach()
    {
        CollectionSystem.OnCollectorsCalled -= Count;
        CollectionSystem.OnCollectorsFinished -= CountPaid;
    }

    private void Count()
    {
        Claimed++;
        pending = system.Get() is { } collection ? collection.GetTotalReward() : 0;
    }

    private void CountPaid()
    {
        Rewards += pending;
        pending = 0;
    }
}
