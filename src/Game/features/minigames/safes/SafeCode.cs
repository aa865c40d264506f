using Kestle;

/// <summary>
/// The safe's three-digit code and the lights it fills: each right digit, in order, lights one more light; wrong
/// digits are not taken. The first light is lit from the start, so the code opens a door of four lights; with more
/// lights the last digit is entered again for each extra one.
/// </summary>
public sealed class SafeCode
{
    public const int Length = 3;

    private readonly int[] password = new int[Length];

    public IReadOnlyList<int> Password => password;

    /// <summary>Right digits entered.</summary>
    public int Progress { get; private set; }

    public int Lights { get; private set; } = Length + 1;

    public bool IsComplete { get; private set; }

    /// <summary>The digit the door waits for: <c>password[min(progress, 2)]</c>.</summary>
    public int Expected => password[Math.Min(Progress, Length - 1)];

    /// <summary>A new play with <paramref name="lights"/> lights: no progress and a code of digits 0 to 8 (9 is never drawn).</summary>
    public void Reset(int lights)
    {
        Lights = lights;
        Progress = 0;
        IsComplete = false;
        for (var i = 0; i < Length; i++)
            password[i] = GameRandom.Range(0, 9);
    }

    /// <summary>Sets the code (for a play of known digits).</summary>
    public void SetPassword(int first, int second, int third) => (password[0], password[1], password[2]) = (first, second, third);

    /// <summary>Whether <paramref name="number"/> is the digit waited for now.</summary>
    public bool Matches(int number) => number == Expected;

    /// <summary>One more light; false once complete. The lights are full at <see cref="Lights"/> - 1 right digits.</summary>
    public bool AddProgress()
    {
        if (IsComplete)
            return false;
        Progress++;
        if (Progress >= Lights - 1)
            IsComplete = true;
        return true;
    }

    /// <summary>Light <paramref name="index"/> (from 0) is lit when it is at most the progress.</summary>
    public bool IsLit(int index) => index <= Progress;
}
