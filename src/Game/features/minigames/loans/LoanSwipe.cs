/// <summary>The loans minigame's swipe: its sign decides the loan form; a tap without sideways movement decides nothing.</summary>
public static class LoanSwipe
{
    /// <summary>
    /// True (approved) for a finger that moved right, false (rejected) for one that moved left, null for none:
    /// the direction is where the press began minus where it ended, and there is no minimum distance.
    /// </summary>
    public static bool? Decide(float startX, float endX)
    {
        var direction = startX - endX;
        return direction > 0f ? false : direction < 0f ? true : null;
    }
}
