/// <summary>
/// The safe dial's pointer over the digits: a digit is selected after <see cref="TickTime"/> frames on it, once per
/// visit. Entering a digit keeps the frame count (a straight move onto a touching neighbour may select it at once);
/// leaving resets it. The pointer can touch two neighbours at once: leaving the current one while still on the other
/// makes that one current, as if just entered, so the digit under a resting pointer is always the one counted.
/// </summary>
public sealed class SafeTicker(float tickTime = SafeTicker.DefaultTickTime)
{
    public const float DefaultTickTime = 16f;

    // Digits the pointer touches now, in the order entered (two at most on the game's dial).
    private readonly List<int> touched = new(4);

    public float TickTime { get; set; } = tickTime;

    /// <summary>Frames spent on the current digit, at most <see cref="TickTime"/>.</summary>
    public float Counter { get; private set; }

    /// <summary>The digit under the pointer, or null.</summary>
    public int? CurrentDigit { get; private set; }

    /// <summary>The current digit was already selected in this visit.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The pointer came onto <paramref name="digit"/>: it becomes current, not yet selected; the counter stays.</summary>
    public void Enter(int digit)
    {
        if (!touched.Contains(digit))
            touched.Add(digit);
        CurrentDigit = digit;
        IsDone = false;
    }

    /// <summary>
    /// The pointer left a collider (<paramref name="digit"/>, null for one that is not a digit): the digit it left,
    /// when that was the current one, else null. Leaving resets the counter, unless another digit had already become
    /// current (the pointer moved onto a touching neighbour and is still on it). After leaving, a digit the pointer
    /// still touches becomes current, not yet selected (see <see cref="CurrentDigit"/>).
    /// </summary>
    public int? Exit(int? digit)
    {
        if (digit is { } gone)
            touched.Remove(gone);
        if (CurrentDigit is { } current && digit is { } left && left != current)
            return null;
        var exited = CurrentDigit;
        Counter = 0f;
        CurrentDigit = touched.Count > 0 ? touched[^1] : null;
        IsDone = false;
        return exited;
    }

    /// <summary>One frame: the digit selected in it, or null.</summary>
    public int? Tick()
    {
        if (CurrentDigit is not { } digit)
        {
            Counter = 0f;
            return null;
        }
        Counter = Math.Min(Counter + 1f, TickTime);
        if (Counter < TickTime || IsDone)
            return null;
        IsDone = true;
        return digit;
    }
}
