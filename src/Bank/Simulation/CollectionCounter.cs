namespace Bank.Simulation;

/// <summary>Counts the collections claimed and the rewards they were claimed for while attached.</summary>
public sealed class CollectionCounter
{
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
        if (Kestle.EngineObject.FindFirstObjectByType<CollectionSystem>() is { } system)
            Rewards += system.GetTotalReward();
    }
}
