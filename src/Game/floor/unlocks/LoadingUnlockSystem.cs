using Brannoc;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// Loading-state system that replaces the loaded bank's stage prices with their remote-configuration values after
/// every successful fetch, then raises <see cref="OnStagePricesFetched"/> so the unlock label follows.
/// </summary>
/// <remarks>
/// A price that is not an integer stops the update at that stage (earlier stages keep their new prices) and raises
/// nothing. Main thread only.
/// </remarks>
public class LoadingUnlockSystem : GameSystem, IIniting
{
    private RemoteConfigSubscription? remote;

    /// <summary>Raised after the loaded bank's stage prices were read from remote values.</summary>
    public static ClassEvent OnStagePricesFetched = new();

    public void OnInit()
    {
        remote?.Dispose();
        remote = new RemoteConfigSubscription(services, this, static () => 0f, ApplyRemotePrices);
    }

    /// <summary>Reads each stage's price of the loaded bank from <paramref name="values"/> by its config name.</summary>
    public void ApplyRemotePrices(IReadOnlyDictionary<string, string> values)
    {
        if (game.BankComponent is not { } bank)
            return;
        foreach (var stage in bank.GetAllStagesData())
        {
            if (!RemoteValues.TryReadInt(values, stage.ConfigName, ref stage.Price))
                return;
        }
        OnStagePricesFetched.Invoke();
    }

    protected override void OnDestroy() => remote?.Dispose();
}
