namespace Bank.Simulation;

/// <summary>Counts the collections claimed and the rewards they were claimed for while attached.</summary>
public sealed class CollectionCounter
{
    private readonly SceneSingleton<CollectionSystem> system = new();

    public int Claimed { get; private set; }

    public long Rewards { get; private set; }

    public void Attach()
    {
        Detach();
        CollectionSystem.OnCollectorsCalled += Count;
    }

    public void Detach() => CollectionSystem.OnCollectorsCalled -= Count;

    private void Count()
    {
        Claimed++;
        if (system.Get() is { } collection)
            Rewards += collection.GetTotalReward();
    }
}
