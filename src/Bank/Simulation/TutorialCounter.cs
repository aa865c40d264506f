using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>Counts the tutorial steps completed while attached, with the game time of the last and whether the tutorial ended.</summary>
public sealed class TutorialCounter
{
    public int Steps { get; private set; }

    /// <summary>Game seconds of the last completion; null before any.</summary>
    public double? LastSeconds { get; private set; }

    public bool Completed { get; private set; }

    /// <summary>Told each completion with the new stage; for tracing.</summary>
    public Action<string>? Noted { get; set; }

    public void Attach()
    {
        Detach();
        TutorialSystem.OnStepCompleted += Count;
    }

    public void Detach() => TutorialSystem.OnStepCompleted -= Count;

    private void Count(int stage)
    {
        Steps++;
        LastSeconds = Time.TimeSinceStart;
        if (Bootstrap.ItemsToInject.OfType<PlayerData>().LastOrDefault() is { TutorialCompleted: true })
            Completed = true;
        Noted?.Invoke("tutorial stage " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
