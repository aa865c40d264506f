using Brannoc;

/// <summary>The effect of a boost kind: applied when a boost starts and undone when it ends.</summary>
public abstract class BoostBase
{
    protected GameData gameData = null!;
    protected PlayerData playerData = null!;
    protected ScriptableBoost boostData = null!;

    /// <summary>The effect of <paramref name="kind"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind has no effect.</exception>
    public static BoostBase Create(EBoostType kind) => kind switch
    {
        EBoostType.SuperSpeed => new SuperSpeedBoost(),
        EBoostType.SuperIncome => new SuperIncomeBoost(),
        EBoostType.PrintingPower => new PrintingPower(),
        EBoostType.SkipLoanTimers => new SkipLoanTimersBoost(),
        EBoostType.UnlimitedCapacity => new UnlimitedCapacityBoost(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No boost effect of this kind."),
    };

    public void Begin(GameData game, PlayerData player, ScriptableBoost definition)
    {
        gameData = game;
        playerData = player;
        boostData = definition;
        OnBegin();
    }

    public void Complete() => OnComplete();

    protected abstract void OnBegin();

    protected abstract void OnComplete();
}
