using Kestle;

/// <summary>A safe's fill display: the children of <see cref="contents"/>, in order, are its fill steps.</summary>
public class VisualFillingComponent : Behaviour
{
    public Transform? contents;

    /// <summary>Shows the first ceil(amount / (capacity / steps)) steps and hides the rest.</summary>
    public void Show(int amount, int capacity)
    {
        if (contents is null)
            return;
        var steps = contents.ChildCount;
        var shown = StepsShown(amount, capacity, steps);
        for (var index = 0; index < steps; index++)
            contents.GetChild(index).GameObject.SetActive(index + 1 <= shown);
    }

    /// <summary>How many of <paramref name="steps"/> fill steps an amount shows.</summary>
    public static int StepsShown(int amount, int capacity, int steps)
    {
        if (steps <= 0 || amount <= 0)
            return 0;
        if (capacity <= 0)
            return steps;
        return (int)MathF.Ceiling(amount / ((float)capacity / steps));
    }
}
