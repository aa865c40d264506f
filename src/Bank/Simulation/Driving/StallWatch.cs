namespace Bank.Simulation;

/// <summary>Tells when the player has stood at a target that should move items for a while with its stack unchanged.</summary>
public sealed class StallWatch
{
    /// <summary>Seconds at the target without a change to the stack after which the bot counts itself stalled.</summary>
    public const float StallSeconds = 1.5f;

    private int lastCarried;
    private float stalledSince = -1f;

    /// <summary>Called every frame; true on the frame the stall is noticed (the watch then starts over).</summary>
    public bool Watch(bool waitingThere, int carried, float now)
    {
        var stalled = false;
        if (!waitingThere || carried != lastCarried)
            stalledSince = waitingThere ? now : -1f;
        else if (stalledSince < 0f)
            stalledSince = now;
        else if (now - stalledSince > StallSeconds)
        {
            stalledSince = -1f;
            stalled = true;
        }
        lastCarried = carried;
        return stalled;
    }
}
