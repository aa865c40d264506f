/*
 * Checks the static GameRandom generator: repeatable sequences, the bounds and spread of its
 * ranges, points in the circle and sphere, and use from several threads. The generator's state is
 * shared by the whole process, so a test sets a seed or state before drawing from it, and Dispose
 * resets it afterwards. Fixed seeds make the statistical checks give the same result on each run.
 */
namespace Kestle.Tests.Randomness;

public sealed class GameRandomTests : IDisposable
{
    public void Dispose() => GameRandom.Reset();

    /// <summary>
    /// Collects 80 values, four kinds in each of 20 rounds. Mixing the kinds means that a draw
    /// using up more or fewer numbers than before also shifts the values after it.
    /// </summary>
    private static List<float> Draw(int seed)
    {
        GameRandom.InitState(seed);
        var values = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            values.Add(GameRandom.Range(0, 1000));
            values.Add(GameRandom.Range(-5f, 5f));
            values.Add(GameRandom.InsideUnitCircle.X);
            values.Add(GameRandom.OnUnitSphere.Z);
        }
        return values;
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndAnotherSeedAnother()
    {
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void TheGeneratorMatchesTheReferenceSequence()
    {
        // Saved games and recorded headless runs replay only if the generator never changes.
        GameRandom.State = new RandomState(1, 2, 3, 4);
        // The expected numbers are those of xoshiro128** started from the words 1, 2, 3, 4. For
        // the first, 2 * 5 = 10, rotated left by 7 bits gives 1280, and times 9 gives 11520.
        uint[] values = [GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt()];
        Assert.Equal([11520u, 0u, 5927040u, 70819200u, 2031721883u], values);
    }

    [Fact]
    public void RestoringTheStateReplaysTheSameNumbers()
    {
        GameRandom.InitState(1);
        var state = GameRandom.State;
        var first = GameRandom.Range(0, int.MaxValue);
        // Moves the generator on, so the repeated number below can only come from restoring the
        // state.
        GameRandom.Range(0, 10);
        GameRandom.State = state;
        Assert.Equal(first, GameRandom.Range(0, int.MaxValue));
    }

    /// <summary>
    /// The first bound is included even when it is the larger one: (3, 0) gives 1 to 3, while (0,
    /// 3) gives 0 to 2. Equal bounds give that bound.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 2)]
    [InlineData(3, 0, 1, 3)]
    [InlineData(-2, 2, -2, 1)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, int.MaxValue - 1)]
    public void IntegerRangesIncludeTheFirstBoundAndExcludeTheSecond(int first, int second, int lowest, int highest)
    {
        GameRandom.InitState(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = GameRandom.Range(first, second);
            Assert.InRange(value, lowest, highest);
            seen.Add(value);
        }
        // The subtraction is done in long because the full int range spans 4294967294, which
        // overflows an int. Only narrow ranges must show each of their values: 2000 draws are
        // ample for the four values at most here.
        if ((long)highest - lowest < 10)
            Assert.Equal((int)((long)highest - lowest + 1), seen.Count);
    }

    [Fact]
    public void IntegerRangeIsEvenlySpread()
    {
        GameRandom.InitState(11);
        var counts = new int[10];
        for (var i = 0; i < 100_000; i++)
            counts[GameRandom.Range(0, 10)]++;
        // Each bucket should get about 10,000 draws with a standard deviation near 95, so a margin
        // of 500 leaves room for chance but catches a real bias.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, -5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e30f, 1e30f)]
    public void FloatRangesIncludeBothBoundsInEitherOrder(float first, float second)
    {
        // Between turns a raw 32-bit number into the range, 0 giving the first bound and
        // uint.MaxValue the second. Exact equality matters, since first + (second - first) can
        // round to a neighbour of the second bound.
        Assert.Equal(first, GameRandom.Between(first, second, 0));
        Assert.Equal(second, GameRandom.Between(first, second, uint.MaxValue));
        GameRandom.InitState(5);
        for (var i = 0; i < 1000; i++)
            Assert.InRange(GameRandom.Range(first, second), Math.Min(first, second), Math.Max(first, second));
    }

    [Fact]
    public void PointsFallInsideTheCircleAndOnTheSphere()
    {
        GameRandom.InitState(9);
        for (var i = 0; i < 1000; i++)
        {
            // The small tolerances allow for float rounding in the coordinates and in Length.
            Assert.True(GameRandom.InsideUnitCircle.Length() <= 1.0001f);
            Assert.InRange(GameRandom.OnUnitSphere.Length(), 0.999f, 1.001f);
            Assert.True(GameRandom.InsideUnitSphere.Length() <= 1.0001f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }
    }

    [Fact]
    public void DrawsFromSeveralThreadsShareOneSequenceWithoutLosingOrRepeatingANumber()
    {
        const int threads = 4;
        const int perThread = 50_000;
        GameRandom.InitState(21);
        var expected = new List<uint>();
        for (var i = 0; i < threads * perThread; i++)
            expected.Add(GameRandom.NextUInt());

        GameRandom.InitState(21);
        var drawn = new uint[threads][];
        using var start = new Barrier(threads);
        // Select is lazy, so ToList is needed to make the threads once; otherwise starting and
        // joining would act on different threads. Each thread writes only its own slot of drawn,
        // and Join makes those writes visible here.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = new uint[perThread];
            // Holds the threads until all four are ready, so that their draws really overlap.
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
                mine[i] = GameRandom.NextUInt();
            drawn[t] = mine;
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // Which thread gets which number is unpredictable, so both sides are sorted. Sorting keeps
        // duplicates, so a lost or repeated draw shows up as a difference.
        Assert.Equal(expected.Order(), drawn.SelectMany(d => d).Order());
    }
}
