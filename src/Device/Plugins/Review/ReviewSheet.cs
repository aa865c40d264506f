namespace Device.Plugins.Review;

/// <summary>One shown review sheet: the user rates (1 to 5 stars) or closes it (0); the first answer counts.</summary>
public sealed class ReviewSheet
{
    private readonly Action<ReviewSheet, int> finished;
    private readonly Action<TimeSpan, Action> post;
    private int answered;

    internal ReviewSheet(string appName, Action<ReviewSheet, int> finished, Action<TimeSpan, Action> post)
    {
        AppName = appName;
        this.finished = finished;
        this.post = post;
    }

    /// <summary>The name the sheet asks the user to rate.</summary>
    public string AppName { get; }

    /// <summary>Whether the sheet was answered.</summary>
    public bool IsFinished => Volatile.Read(ref answered) != 0;

    /// <summary>Rates with <paramref name="stars"/> (1 to 5), or closes the sheet with 0; later answers are ignored.</summary>
    public void Finish(int stars)
    {
        if (Interlocked.Exchange(ref answered, 1) != 0)
            return;
        finished(this, Math.Clamp(stars, 0, 5));
    }

    /// <summary>Answers after <paramref name="delay"/> of the phone's clock.</summary>
    public void FinishAfter(TimeSpan delay, int stars) => post(delay, () => Finish(stars));
}
