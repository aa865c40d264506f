/*
 * Checks punch tweens, which swing a value away from its start and bring it back. The constructor
 * gives a box uneven position, scale and rotation, and the tests step the engine while comparing
 * the box with the values captured before the punch. They cover the exact return to the start, the
 * size of successive swings and the effect of zero elasticity.
 */
using System.Numerics;
using Kestle.Tests.Support;
using Kestle.Tests.Tweens.Fakes;

namespace Kestle.Tests.Tweens;

public class PunchTests : EngineTest
{
    private readonly Transform box;

    public PunchTests()
    {
        box = new GameObject("Box").Transform;
        // These fractions have no exact binary form, so adding and removing an offset could leave
        // a rounding error that the exact comparisons would catch.
        box.LocalPosition = new Vector3(0.1f, 2.3f, -7.9f);
        box.LocalScale = new Vector3(0.7f, 1.3f, 0.9f);
        box.LocalEulerAngles = new Vector3(10, 20, 30);
    }

    /// <summary>Guards against a punch that drifts: the end must be the captured value, not start plus a rounded offset.</summary>
    [Theory]
    [InlineData(0.3f, 6, 2f, Ease.OutQuad)]
    [InlineData(0.6f, 16, 0f, Ease.Linear)]
    [InlineData(0.35f, 9, 1f, Ease.InOutBack)]
    public void APunchEndsExactlyOnItsStartValue(float duration, int vibrato, float elasticity, Ease ease)
    {
        var position = box.LocalPosition;
        var scale = box.LocalScale;
        var rotation = box.LocalRotation;
        var rect = new GameObject("Rect").AddComponent<FakeRect>();
        rect.AnchoredPosition = new Vector2(13.7f, -256.1f);
        var anchored = rect.AnchoredPosition;

        box.PunchPosition(new Vector3(0, 0.37f, 0), duration, vibrato, elasticity).SetEase(ease);
        box.PunchScale(0.15f, duration, vibrato, elasticity).SetEase(ease);
        box.PunchRotation(new Vector3(0, 8, 0), duration, vibrato, elasticity).SetEase(ease);
        rect.PunchAnchoredPosition(new Vector2(0, 32), duration, vibrato, elasticity).SetEase(ease);

        // Without this flag the test would also pass if the punches never moved anything.
        var moved = false;
        // Finished tweens leave the live count, so the loop ends once the four punches are over,
        // whatever their duration.
        while (Tweening.LiveCount > 0)
        {
            Engine.Step();
            moved |= box.LocalPosition != position;
        }

        Assert.True(moved);
        Assert.Equal(position, box.LocalPosition);
        Assert.Equal(scale, box.LocalScale);
        Assert.Equal(anchored, rect.AnchoredPosition);
        // Rotation is compared by the quaternions' dot product, which is close to 1 for the same
        // orientation, rather than exactly.
        Assert.True(Quaternion.Dot(rotation, box.LocalRotation) > 0.999999f);
    }

    [Fact]
    public void TheFirstSwingReachesTheFullPunchAndLaterSwingsShrink()
    {
        // 1/64 is exact in binary, so 64 frames add up to precisely the one-second punch.
        Clock.FrameDeltaSeconds = 1.0 / 64;
        var rest = box.LocalPosition.Y;
        box.PunchPosition(new Vector3(0, 1, 0), 1f, vibrato: 2, elasticity: 1f).SetEase(Ease.Linear);

        var peaks = new List<float>();
        var previous = 0f;
        var rising = true;
        for (var i = 0; i < 64; i++)
        {
            Engine.Step();
            var offset = box.LocalPosition.Y - rest;
            var magnitude = MathF.Abs(offset);
            // The first frame whose distance from rest shrinks after growing means the previous
            // frame was the peak; it is stored with its sign to show the direction.
            if (rising && magnitude < MathF.Abs(previous))
                peaks.Add(previous);
            rising = magnitude >= MathF.Abs(previous);
            previous = offset;
        }

        // The swings alternate sides and each loses a quarter of the full punch: 1, -0.75, 0.5,
        // -0.25.
        Assert.Equal(4, peaks.Count);
        Assert.Equal(1f, peaks[0], 2);
        Assert.Equal(-0.75f, peaks[1], 2);
        Assert.Equal(0.5f, peaks[2], 2);
        Assert.Equal(-0.25f, peaks[3], 2);
    }

    [Fact]
    public void WithoutElasticityAPunchNeverSwingsPastItsStart()
    {
        var rest = box.LocalScale.X;
        box.PunchScale(0.25f, 1f, vibrato: 4, elasticity: 0f);

        var lowest = float.MaxValue;
        while (Tweening.LiveCount > 0)
        {
            Engine.Step();
            lowest = Math.Min(lowest, box.LocalScale.X);
        }

        // Exact equality covers both sides: the scale never dips below rest, and it does come back
        // to it.
        Assert.Equal(rest, lowest);
    }
}
