using Kestle;

/// <summary>A digit of the safe's dial: its number and its label.</summary>
public sealed class SafeDigitComponent : Behaviour
{
    public int number;
    public Text? digitText;

    public int GetNumber() => number;

    public Text? GetText() => digitText;
}
