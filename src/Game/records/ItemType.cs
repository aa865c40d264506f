/// <summary>The item kinds; they also index the saved counters, and counter 0 is the money.</summary>
public enum ItemType
{
    /// <summary>The money counter; no item object of this kind is carried.</summary>
    Salary = 0,
    Cash = 1,
    Gold = 2,
    Jewelry = 3,
    Securities = 4,

    /// <summary>Input of the printing machines; it has no counter.</summary>
    PrintingPaper = 5,
}
