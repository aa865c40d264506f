using Brannoc;

/// <summary>Loading-state system that loads the saved bank (bank 1 for a fresh record).</summary>
public class LoadingBankSystem : GameSystem, IIniting
{
    /// <summary>Debug: load <see cref="debugBankNum"/> instead of the saved bank.</summary>
    public bool isDebugging;

    public int debugBankNum;

    private int currentBank;

    public void OnInit()
    {
        if (player.CurrentBank == 0)
            player.CurrentBank = 1;
        currentBank = isDebugging ? debugBankNum : player.CurrentBank;
        Bootstrap.GetSystem<BankSystem>().LoadBank(currentBank);
    }
}
