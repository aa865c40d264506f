/// <summary>Speed 10 without slowdown by the carried load.</summary>
public sealed class SuperSpeedBoost : BoostBase
{
    protected override void OnBegin() => gameData.PlayerComponent?.BoostSpeed(true);

    protected override void OnComplete() => gameData.PlayerComponent?.BoostSpeed(false);
}

/// <summary>Deposits and popups multiplied by the definition's modifier.</summary>
public sealed class SuperIncomeBoost : BoostBase
{
    protected override void OnBegin() => gameData.IncomeModifier = boostData.Modifier;

    protected override void OnComplete() => gameData.IncomeModifier = 1f;
}

/// <summary>The money and paper printers run and hold the definition's modifier times more.</summary>
public sealed class PrintingPower : BoostBase
{
    public const string MoneyPrinter = "Money Printer";
    public const string PaperPrinter = "Paper Printer";

    protected override void OnBegin() => SetBoosted(true, boostData.Modifier);

    protected override void OnComplete() => SetBoosted(false, 0);

    private void SetBoosted(bool boosted, int modifier)
    {
        if (gameData.MachineryData.TryGetValue(MoneyPrinter, out var money) && money)
            money.SetBoosted(boosted, modifier);
        if (gameData.MachineryData.TryGetValue(PaperPrinter, out var paper) && paper)
            paper.SetBoosted(boosted, modifier);
    }
}

/// <summary>Works only by being active: the loans system skips waits for free while it runs.</summary>
public sealed class SkipLoanTimersBoost : BoostBase
{
    protected override void OnBegin()
    {
    }

    protected override void OnComplete()
    {
    }
}

/// <summary>Capacity 1000 with the stack counter hidden; the bonus room's own capacity is left alone.</summary>
public sealed class UnlimitedCapacityBoost : BoostBase
{
    protected override void OnBegin()
    {
        if (!gameData.IsBonusInProgress)
            gameData.PlayerComponent?.BoostCapacity(true);
    }

    protected override void OnComplete()
    {
        if (!gameData.IsBonusInProgress)
            gameData.PlayerComponent?.BoostCapacity(false);
    }
}
