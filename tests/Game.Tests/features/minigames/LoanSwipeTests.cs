/*
 * Checks that LoanSwipe.Decide goes by direction alone: one unit right approves, one unit left
 * rejects, and equal positions give null.
 */
namespace Game.Tests.Features.Minigames;

public sealed class LoanSwipeTests
{
    [Theory]
    [InlineData(100f, 400f, true)]
    [InlineData(500f, 100f, false)]
    [InlineData(100f, 101f, true)]
    [InlineData(101f, 100f, false)]
    [InlineData(250f, 250f, null)]
    public void RightApprovesLeftRejectsAndATapDecidesNothing(float start, float end, bool? approved) =>
        Assert.Equal(approved, LoanSwipe.Decide(start, end));
}
