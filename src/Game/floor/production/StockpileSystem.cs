using Brannoc;
using Kestle;

/// <summary>
/// Serves the stockpiles that have a carrier inside: every <see cref="grabCooldown"/> each of them moves one item to
/// or from its carrier. Nothing moves during a robbery.
/// </summary>
public class StockpileSystem : GameSystem, IUpdating
{
    /// <summary>Seconds of an item's flight onto a stockpile.</summary>
    public float moveTime = 0.8f;

    /// <summary>Seconds between two service steps.</summary>
    public float grabCooldown = 0.15f;

    private readonly HashSet<StockpileComponent> stockpiles = [];
    private float nextGrab;

    /// <summary>The stockpiles that have a carrier inside.</summary>
    public IReadOnlyCollection<StockpileComponent> GetServed() => stockpiles;

    public void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        if (now < nextGrab || game.IsRobberyInProgress)
            return;
        foreach (var stockpile in stockpiles)
        {
            if (stockpile)
                stockpile.Process(moveTime);
        }
        nextGrab = now + grabCooldown;
    }

    public void AddStockpile(StockpileComponent stockpile, StackComponent stack)
    {
        stockpiles.Add(stockpile);
        stockpile.SetStack(stack);
    }

    public void RemoveStockpile(StockpileComponent stockpile, StackComponent? stack)
    {
        stockpiles.Remove(stockpile);
        stockpile.SetStack(null);
    }

    protected override void OnEnable()
    {
        Listen(StockpileComponent.OnStockpileEnter, AddStockpile);
        Listen(StockpileComponent.OnStockpileExit, RemoveStockpile);
    }

}
