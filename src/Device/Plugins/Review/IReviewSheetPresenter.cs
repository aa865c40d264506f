namespace Device.Plugins.Review;

/// <summary>
/// Puts the store's review sheet in front of the user (the browser page, or a headless stand-in). Called on the
/// review plugin's thread; the presenter answers later, from any thread, with <see cref="ReviewSheet.Finish"/>.
/// </summary>
public interface IReviewSheetPresenter
{
    void Present(ReviewSheet sheet);
}

/// <summary>The review sheet when nobody watches: its simulated user gives <see cref="Stars"/> after the decision delay (0: closes it).</summary>
public sealed class HeadlessReviewSheetPresenter(TimeSpan decisionDelay) : IReviewSheetPresenter
{
    private volatile int stars = 5;

    public int Stars
    {
        get => stars;
        set => stars = Math.Clamp(value, 0, 5);
    }

    public void Present(ReviewSheet sheet) => sheet.FinishAfter(decisionDelay, stars);
}
