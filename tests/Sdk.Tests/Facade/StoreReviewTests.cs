using Device.Java;
using Device.Plugins.Review;
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Facade;

public sealed class StoreReviewTests : SdkTest
{
    /// <summary>
    /// The review flow runs request then launch, each answer on the main thread; a step the platform refuses ends
    /// in an error answer instead of an exception to the caller.
    /// </summary>
    [Theory]
    [InlineData(null, ReviewErrorCode.None, ReviewErrorCode.None)]
    [InlineData("launchReviewFlow", ReviewErrorCode.None, ReviewErrorCode.InternalError)]
    [InlineData("requestReviewFlow", ReviewErrorCode.InternalError, null)]
    public void AReviewIsRequestedThenLaunched(string? refused, ReviewErrorCode requested, ReviewErrorCode? launched)
    {
        Start();
        using var review = new StoreReview();
        var answers = new List<ReviewErrorCode>();
        var main = Environment.CurrentManagedThreadId;
        var offMain = false;
        void Answer(ReviewErrorCode code)
        {
            offMain |= Environment.CurrentManagedThreadId != main;
            answers.Add(code);
        }
        if (refused is not null)
            Phone.Vm.Faults.ThrowOnEveryCall(ReviewPlugin.ClassName, refused, JavaException.IllegalState);

        review.RequestReviewFlow(code =>
        {
            Answer(code);
            if (code == ReviewErrorCode.None)
                review.LaunchReviewFlow(Answer);
        });
        Run(10);

        Assert.Equal(launched is { } code ? [requested, code] : [requested], answers);
        Assert.False(offMain);
        Assert.Equal(launched == ReviewErrorCode.None ? 1 : 0, Phone.Review.Ratings.Count);
    }
}
