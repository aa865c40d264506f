/*
 * Checks the text that a boost's count-down writes to its label, and that writing it again and
 * again allocates no memory.
 */
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Boosts;

public sealed class BoostTimeTextsTests : GameTest
{
    /// <summary>
    /// Whole hours are dropped: 3600 reads 0:00, and 3661 reads 1:01. Negative seconds read as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(-5, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(90, "1:30")]
    [InlineData(605, "10:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "0:00")]
    [InlineData(3661, "1:01")]
    public void ACountdownReadsMinutesWithinTheHourAndTwoDigitSeconds(int seconds, string text)
    {
        var label = new GameObject("Time").AddComponent<Text>();
        BoostTimeTexts.Show(label, seconds);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void ACountdownOverAnHourAllocatesNothingOnceItsLabelHasRoom()
    {
        var label = new GameObject("Time").AddComponent<Text>();
        BoostTimeTexts.Show(label, 3599);
        // Measured after a first Show, so the memory for the label's room is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var seconds = 3599; seconds > 0; seconds--)
            BoostTimeTexts.Show(label, seconds);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("0:01", label.Value);
    }
}
