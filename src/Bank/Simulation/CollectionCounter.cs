namespace Bank.Simulation;

/// <summary>
/// Counts the collections claimed and the rewards they paid while attached: a claim's reward counts once its
/// collection ends and pays, so one still under way when the run ends is left out.
/// </summary>
public sealed class CollectionCounter
{
    private readonly SceneSingleton<CollectionSystem> system = new();
    private long pending;

    public int Claimed { get; private set; }

    public long Rewards { get; private set; }

    public void Attach()
    {
        Detach();
        CollectionSystem.OnCollectorsCalled += Count;
        CollectionSystem.OnCollectorsFinished += Paid;
    }

    public void Detach()
    {
        CollectionSystem.OnCollectorsCalled -= Count;
        CollectionSystem.OnCollectorsFinished -= Paid;
    }

    private void Count()
    {
        Claimed++;
        pending = system.Get() is { } collection ? collection.GetTotalReward() : 0;
    }

    private void Paid()
    {
        Rewards += pending;
        pending = 0;
    }
}
