/*
 * Checks that the base times the progression to the power of the level is floored: 100 × 1.5³ =
 * 337.5 gives 337.
 */
namespace Game.Tests.Framework.Extensions;

public sealed class IdleExtensionsTests
{
    [Theory]
    [InlineData(100f, 1.5f, 0, 100f)]
    [InlineData(100f, 1.5f, 3, 337f)]
    [InlineData(40f, 1.3f, 10, 551f)]
    [InlineData(80f, 1.28f, 1, 102f)]
    public void GeometricProgressionFloorsTheGrownValue(float baseValue, float progression, int level, float expected) =>
        Assert.Equal(expected, IdleExtensions.GeometricProgression(baseValue, progression, level));
}
