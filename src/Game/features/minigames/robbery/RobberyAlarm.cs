using Kestle;

/// <summary>How the bandit turns on a tick of <see cref="RobberyAlarm"/>.</summary>
public enum BanditTurn
{
    None,
    LookAway,
    LookBack,
}

/// <summary>
/// The rules of the robbery minigame: the bandit watches the hall and looks away now and then; alarm buttons are
/// pressable only while he looks away, and each press makes him watch again at once. Three different buttons raise
/// the alarm; a button pressed again counts once.
/// </summary>
public sealed class RobberyAlarm
{
    public const int ButtonsNeeded = 3;

    /// <summary>Seconds from a forced watch (a new play, a press) to the next look-away: uniform in this range.</summary>
    public const float WatchMin = 2.4f;
    public const float WatchMax = 3.2f;

    /// <summary>Seconds between two turns of the bandit's own cycle: uniform in this range.</summary>
    public const float TurnMin = 1.8f;
    public const float TurnMax = 2.4f;

    private readonly HashSet<int> pressed = [];

    /// <summary>The bandit faces the hall; presses are refused.</summary>
    public bool IsLooking { get; private set; } = true;

    /// <summary>Three different buttons have been pressed: the alarm is raised.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Game time of the bandit's next turn of his own.</summary>
    public float NextLook { get; private set; }

    public int PressedCount => pressed.Count;

    public bool IsPressed(int button) => pressed.Contains(button);

    /// <summary>A press is accepted now: the bandit looks away and the alarm is not raised yet.</summary>
    public bool CanPress => !IsLooking && !IsComplete;

    /// <summary>A new play: the bandit watches, nothing is pressed.</summary>
    public void Reset(float now)
    {
        pressed.Clear();
        IsComplete = false;
        Watch(now);
    }

    /// <summary>The bandit turns back to the hall at once; his next look-away comes 2.4 to 3.2 s later.</summary>
    public void Watch(float now)
    {
        IsLooking = true;
        NextLook = now + GameRandom.Range(WatchMin, WatchMax);
    }

    /// <summary>The bandit's own cycle: once his time has passed he looks away, or back, and the next turn is 1.8 to 2.4 s later.</summary>
    public BanditTurn Tick(float now)
    {
        if (!(NextLook < now))
            return BanditTurn.None;
        IsLooking = !IsLooking;
        NextLook = now + GameRandom.Range(TurnMin, TurnMax);
        return IsLooking ? BanditTurn.LookBack : BanditTurn.LookAway;
    }

    /// <summary>A press has landed on <paramref name="button"/>: true when it is a button not pressed before in this play.</summary>
    public bool Register(int button)
    {
        if (!pressed.Add(button))
            return false;
        IsComplete |= pressed.Count >= ButtonsNeeded;
        return true;
    }
}
