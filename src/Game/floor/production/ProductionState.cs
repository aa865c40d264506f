/// <summary>The legs of the production worker's circuit, in order.</summary>
public enum ProductionState
{
    /// <summary>To the paper printer's output.</summary>
    PaperInput = 0,

    /// <summary>To the money printer, which takes the paper and gives money.</summary>
    Production = 1,

    /// <summary>To a cash safe with room, else to the deposit point.</summary>
    MoneyDistribution = 2,

    /// <summary>Home.</summary>
    Return = 3,
}
