/*
 * Covers small helpers on vectors, animators, component fields and enumerations. ToIso is compared
 * with the engine's own transform rather than fixed numbers, and random picks are judged by their
 * range and spread. The scene lookups rely on the order in which objects are created.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Extensions;

public sealed class SharedExtensionsTests : GameTest
{
    private enum Look { Plain, Fancy }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.3f, 2f, -0.5f)]
    public void ToIsoTurnsADirectionAsAnObjectTurnedBy45DegreesAboutTheVerticalAxis(float x, float y, float z)
    {
        var turned = new GameObject("Turned");
        turned.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var direction = new Vector3(x, y, z);

        var iso = direction.ToIso();

        // The reference result comes from an object turned by 45 degrees; four decimals absorb
        // float rounding.
        var expected = turned.Transform.TransformDirection(direction);
        Assert.Equal(expected.X, iso.X, 4);
        Assert.Equal(expected.Y, iso.Y, 4);
        Assert.Equal(expected.Z, iso.Z, 4);
    }

    [Fact]
    public void HasParameterComparesNamesExactly()
    {
        var animator = new GameObject("Body").AddComponent<Animator>();
        animator.AddParameter("IsMoving", AnimatorParameterType.Bool);

        Assert.True(animator.HasParameter("IsMoving"));
        // Neither another casing nor a part of the name may match.
        Assert.False(AnimatorExtension.HasParameter(animator, "ismoving"));
        Assert.False(AnimatorExtension.HasParameter(animator, "Moving"));
    }

    [Fact]
    public void FromMinMaxStaysBetweenThePairsValuesInEitherOrder()
    {
        var values = Enumerable.Range(0, 200).Select(_ => new Vector2(2f, 5f).FromMinMax())
            .Concat(Enumerable.Range(0, 200).Select(_ => new Vector2(5f, 2f).FromMinMax())).ToList();

        Assert.All(values, value => Assert.InRange(value, 2f, 5f));
        // Staying in range would also hold for a constant; a spread above 2.5 of the possible 3
        // rules that out.
        Assert.True(values.Max() - values.Min() > 2.5f);
    }

    [Fact]
    public void FindOrUseKeepsASetFieldAndElseFindsTheFirstLiveObjectOfItsType()
    {
        // Created before own, so this is the camera a search finds first.
        var inScene = new GameObject("Scene Camera").AddComponent<Kestle.Camera>();
        var own = new GameObject("Own Camera").AddComponent<Kestle.Camera>();
        Kestle.Camera? unset = null;

        Assert.Same(own, own.FindOrUse());
        Assert.Same(inScene, unset.FindOrUse());
        // The variable still holds a reference after this, yet a destroyed object must count as
        // unset and trigger the search.
        EngineObject.DestroyImmediate(own.GameObject);
        Assert.Same(inScene, own.FindOrUse());
    }

    [Fact]
    public void EnumerationValuesGiveTheirNames()
    {
        Assert.Equal("Fancy", Look.Fancy.GetName());
        // Input order and repeated values are kept.
        Assert.Equal(["Plain", "Fancy", "Plain"], new[] { Look.Plain, Look.Fancy, Look.Plain }.GetNames());
    }
}
