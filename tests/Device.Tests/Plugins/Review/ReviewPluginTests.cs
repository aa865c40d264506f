/*
 * Runs the two-step review flow through the Java bridge: a request yields an info object, and a
 * launch with that object opens a rating sheet. Answers come back to a recording listener from
 * plugin work, so each step is followed by a wait. The tests check which callback arrives and what
 * it carries, while the phone keeps the ratings and counts.
 */
using Device.Java;
using Device.Plugins.Review;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Review;

public sealed class ReviewPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();
    private readonly RecordingListener listener = new(ReviewPlugin.ListenerInterface);

    public void Dispose()
    {
        listener.Dispose();
        phone.Dispose();
    }

    [Fact]
    public void AFlowDescriptionLaunchesTheSheetWhoseAnswerEndsTheFlowWithoutSayingTheRating()
    {
        var sheets = new SheetCollector();
        phone.Review.Presenter = sheets;
        using var manager = new JavaObject(ReviewPlugin.ClassName);

        manager.Call("requestReviewFlow", listener);
        phone.WaitForPlugins();
        // The launch needs the object handed over by this callback, so the request must have
        // completed first.
        var info = (JavaObject)listener.Single("onRequestComplete").Args[0]!;
        manager.Call("launchReviewFlow", info, listener);
        phone.WaitForPlugins();
        Assert.DoesNotContain("onLaunchComplete", listener.Methods);

        Assert.Single(sheets.Shown).Finish(4);
        // A sheet takes one answer: this second Finish adds neither a rating nor another callback,
        // so only 4 is kept.
        Assert.Single(sheets.Shown).Finish(1);
        phone.WaitForPlugins();

        // The callback has no arguments, so the app learns that the flow ended but not the rating.
        Assert.Empty(listener.Single("onLaunchComplete").Args);
        Assert.Equal([4], phone.Review.Ratings);
        Assert.Equal((1, 1), (phone.Review.Requests, phone.Review.Launches));
    }

    [Fact]
    public void ConfiguredErrorsFailTheRequestOrTheLaunchWithTheirCode()
    {
        using var manager = new JavaObject(ReviewPlugin.ClassName);
        phone.Review.RequestError = -2;
        manager.Call("requestReviewFlow", listener);
        // Reset before waiting, so the first request must use the error set when it was called. If
        // it were read later, on the plugin thread, both requests could succeed.
        phone.Review.RequestError = 0;
        manager.Call("requestReviewFlow", listener);
        phone.WaitForPlugins();
        var info = (JavaObject)listener.Single("onRequestComplete").Args[0]!;
        phone.Review.LaunchError = -100;

        manager.Call("launchReviewFlow", info, listener);
        phone.WaitForPlugins();

        Assert.Equal([-2], listener.Single("onRequestFailed").Args);
        Assert.Equal([-100], listener.Single("onLaunchFailed").Args);
        Assert.Empty(phone.Review.Ratings);
    }

    /// <summary>
    /// Keeps sheets open until the test finishes them. The lock and the copy let a test read the
    /// list while Present adds to it from another thread.
    /// </summary>
    private sealed class SheetCollector : IReviewSheetPresenter
    {
        private readonly List<ReviewSheet> shown = [];

        public IReadOnlyList<ReviewSheet> Shown
        {
            get { lock (shown) return [.. shown]; }
        }

        public void Present(ReviewSheet sheet)
        {
            lock (shown)
                shown.Add(sheet);
        }
    }
}
