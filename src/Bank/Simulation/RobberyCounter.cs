using Brannoc;

namespace Bank.Simulation;

/// <summary>Counts the robberies begun, repelled by the guards and ended by the police while attached.</summary>
public sealed class RobberyCounter
{
    private bool running;

    public int Started { get; private set; }

    public int Repelled { get; private set; }

    public int EndedByPolice { get; private set; }

    /// <summary>Told a line at each robbery's start and end, for a reader of the bot's progress; may be null.</summary>
    public Action<string>? Noted { get; set; }

    /// <summary>Money robberies took off the counter in the running scene.</summary>
    public static int MoneyLost => Bootstrap.Systems.Contains(typeof(RobberySystem)) ? Bootstrap.GetSystem<RobberySystem>().GetMoneyTaken() : 0;

    public void Attach()
    {
        Detach();
        RobberySystem.OnRobberyBegan += CountStarted;
        RobberySystem.OnRobberyRepelled += CountRepelled;
        RobberySystem.OnPoliceCalled += CountPolice;
        RobberySystem.OnRobberyStart += NoteStart;
        RobberySystem.OnRobberyEnd += NoteEnd;
    }

    public void Detach()
    {
        RobberySystem.OnRobberyBegan -= CountStarted;
        RobberySystem.OnRobberyRepelled -= CountRepelled;
        RobberySystem.OnPoliceCalled -= CountPolice;
        RobberySystem.OnRobberyStart -= NoteStart;
        RobberySystem.OnRobberyEnd -= NoteEnd;
    }

    private void CountStarted()
    {
        Started++;
        running = true;
    }

    private void CountRepelled() => Repelled++;

    private void CountPolice() => EndedByPolice++;

    private void NoteStart(bool repelled) => Noted?.Invoke(repelled ? "robbery: the guards will repel it" : "robbery: the thieves got through");

    /// <summary>The end of a robbery that ran (the game also ends one when none runs, at a bank load).</summary>
    private void NoteEnd()
    {
        if (!running)
            return;
        running = false;
        Noted?.Invoke("robbery over, " + MoneyLost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " taken in all");
    }
}
