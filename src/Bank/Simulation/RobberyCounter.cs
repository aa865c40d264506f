using Brannoc;

namespace Bank.Simulation;

/// <summary>Counts the robberies begun, repelled by the guards and ended by the police while attached.</summary>
public sealed class RobberyCounter
{
    public int Started { get; private set; }

    public int Repelled { get; private set; }

    public int EndedByPolice { get; private set; }

    /// <summary>Money robberies took off the counter in the running scene.</summary>
    public static int MoneyLost => Bootstrap.Systems.Contains(typeof(RobberySystem)) ? Bootstrap.GetSystem<RobberySystem>().GetMoneyTaken() : 0;

    public void Attach()
    {
        Detach();
        RobberySystem.OnRobberyBegan += CountStarted;
        RobberySystem.OnRobberyRepelled += CountRepelled;
        RobberySystem.OnPoliceCalled += CountPolice;
    }

    public void Detach()
    {
        RobberySystem.OnRobberyBegan -= CountStarted;
        RobberySystem.OnRobberyRepelled -= CountRepelled;
        RobberySystem.OnPoliceCalled -= CountPolice;
    }

    private void CountStarted() => Started++;

    private void CountRepelled() => Repelled++;

    private void CountPolice() => EndedByPolice++;
}
