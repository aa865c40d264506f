/// <summary>What a stockpile does with the carrier standing in it.</summary>
public enum StockpileType
{
    /// <summary>Hands its items to the carrier.</summary>
    Giving = 0,

    /// <summary>Takes items of its kind from the carrier.</summary>
    Grabbing = 1,
}
