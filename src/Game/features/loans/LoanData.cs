/// <summary>One loan, shared by reference between its applicant and its desk.</summary>
public sealed class LoanData
{
    public ItemType ItemType;

    public ScriptableItem? Item;

    /// <summary>Seconds between the payout and the return; a multiple of 10.</summary>
    public int WaitTime;

    public int RequiredItems;

    /// <summary>The applicant brings back <see cref="RequiredItems"/> x this.</summary>
    public int ReturnModifier;

    public int ReturnedItems => CounterMath.Multiply(RequiredItems, ReturnModifier);
}

/// <summary>State of a loan desk: <see cref="Loaning"/> while an accepted offer is being paid out.</summary>
public enum ELoandeskState
{
    Idle = 0,
    Loaning = 1,
}
