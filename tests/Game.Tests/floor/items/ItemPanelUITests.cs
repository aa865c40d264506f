/*
 * Checks the text of an item panel's label and the tween that counts it up when an amount changes.
 * FormatAmount is tested by itself, while the other tests change Salary through Items and read the
 * panel as time is stepped. A count lasts 0.8 seconds, and the waits are chosen to fall before or
 * after its end.
 */
using Kestle;
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Items;

public sealed class ItemPanelUITests : FloorTest
{
    /// <summary>
    /// Padding applies to the digits and the sign stands before it, so -5 becomes -05$.
    /// int.MinValue is included because its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "00$")]
    [InlineData(5, "05$")]
    [InlineData(999, "999$")]
    [InlineData(1000, "1,000$")]
    [InlineData(1234567, "1,234,567$")]
    [InlineData(-5, "-05$")]
    [InlineData(-1000, "-1,000$")]
    [InlineData(int.MaxValue, "2,147,483,647$")]
    [InlineData(int.MinValue, "-2,147,483,648$")]
    public void TheLabelGroupsThousandsWithAtLeastTwoDigitsAndADollarSign(int value, string text) =>
        Assert.Equal(text, ItemPanelUI.FormatAmount(value));

    [Fact]
    public void ATweenedChangeCountsTheLabelUpOverEightTenthsOfASecondAndTheNewestCountWins()
    {
        StartFloor();
        var panel = Game.ItemPanels[ItemType.Salary];

        Items.AddItem(ItemType.Salary, 1000);
        Engine.StepSeconds(0.4);
        var midway = panel.amount;
        Items.AddItem(ItemType.Salary, 500);
        // The second count starts at 0.4 and ends at 1.2 seconds. At 0.9 it is still running, and
        // at 1.3 it has reached 1500.
        Engine.StepSeconds(0.5);
        Assert.NotEqual(1500, panel.amount);
        Engine.StepSeconds(0.4);

        Assert.InRange(midway, 1, 999);
        Assert.Equal(1500, panel.amount);
        Assert.Equal("1,500$", panel.labelText!.Value);
    }

    /// <summary>A newer count stops the older one; a finished count's handle stops nothing that took its place in the pool.</summary>
    [Fact]
    public void ANewCountStopsOnlyThePanelsOwnRunningCount()
    {
        StartFloor();
        var panel = Game.ItemPanels[ItemType.Salary];
        Items.AddItem(ItemType.Salary, 1000);
        Engine.StepSeconds(1.0);
        var other = 0f;
        // Started after the first count has ended, so it may occupy the pooled tween that count
        // gave back. A panel that stopped its old handle unchecked would then stop this one.
        var unrelated = Tweening.To(0f, 1f, 1f, value => other = value);

        Items.AddItem(ItemType.Salary, 500);
        Engine.StepSeconds(0.4);

        Assert.True(unrelated.IsActive);
        Assert.InRange(other, 0.1f, 0.9f);
        Engine.StepSeconds(0.5);
        Assert.Equal("1,500$", panel.labelText!.Value);
    }
}
