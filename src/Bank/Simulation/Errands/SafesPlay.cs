using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's finger on the safe's dial: it keeps the finger down and rests the pointer on the digit the code waits
/// for; a digit already selected in this visit (a repeated digit, or one rested on in the first second) it leaves for
/// the far side of the dial and comes back.
/// </summary>
public sealed class SafesPlay
{
    private readonly WorldFinger finger = new();
    private bool leaving;

    public void Step()
    {
        if (MinigamesView.System<SafesMinigame>() is not { } minigame || minigame.IsComplete || !minigame.mainCamera ||
            !minigame.safeTicker || minigame.safeTicker!.GameObject.GetComponent<SafeTickerComponent>() is not { } pointer)
        {
            Lift();
            return;
        }
        var expected = minigame.Code.Expected;
        var ticker = pointer.Ticker;
        if (ticker.CurrentDigit == expected && ticker.IsDone)
            leaving = true;
        else if (ticker.CurrentDigit != expected)
            leaving = leaving && ticker.CurrentDigit is null;
        var aim = leaving ? (expected + 5) % 10 : expected;
        if (Digit(minigame, aim) is { } digit)
            finger.Hold(minigame.mainCamera!, digit.Position);
    }

    public void Lift()
    {
        finger.Lift();
        leaving = false;
    }

    private static Transform? Digit(SafesMinigame minigame, int number)
    {
        if (!minigame.digitsRoot)
            return null;
        var digits = minigame.digitsRoot!;
        for (var i = 0; i < digits.ChildCount; i++)
        {
            var child = digits.GetChild(i);
            if (child.GameObject.GetComponent<SafeDigitComponent>() is { } digit && digit.GetNumber() == number)
                return child;
        }
        return null;
    }
}
