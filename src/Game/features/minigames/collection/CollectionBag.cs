using Kestle;

/// <summary>What follows a pack's landing in the bag.</summary>
public enum CollectionStep
{
    /// <summary>Another pack jumps in.</summary>
    NextPack,

    /// <summary>The collector closes the bag and carries it away.</summary>
    TakeAway,

    /// <summary>The bag bursts and the minigame ends.</summary>
    Burst,
}

/// <summary>The collection minigame's bag: a capacity drawn from a range, filled one pack at a time.</summary>
public sealed class CollectionBag(int capacity)
{
    public int Capacity { get; } = capacity;

    public int CurrentCapacity { get; private set; }

    /// <summary>A capacity from <paramref name="minimum"/> to <paramref name="maximum"/>, both included.</summary>
    public static int DrawCapacity(int minimum, int maximum) => GameRandom.Range(minimum, maximum + 1);

    /// <summary>False once the bag is full; otherwise one more pack is in.</summary>
    public bool PutCash()
    {
        if (CurrentCapacity >= Capacity)
            return false;
        CurrentCapacity++;
        return true;
    }

    /// <summary>
    /// After a pack landed: while it fit and the finger is down, the next pack; a pack that did not fit bursts the bag
    /// when the finger is still down; a released finger has the bag taken away.
    /// </summary>
    public static CollectionStep AfterLanding(bool canPut, bool holding) =>
        !holding ? CollectionStep.TakeAway : canPut ? CollectionStep.NextPack : CollectionStep.Burst;
}
