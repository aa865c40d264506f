using System.Numerics;

namespace Kestle.Tests.Physics;

public class SweepAndPruneTests
{
    /// <summary>Guards the sorted order: pairs must match a brute-force check after every round of moves.</summary>
    [Fact]
    public void ReportsExactlyTheOverlappingPairsWithATriggerAndAMoverWhileBoxesMoveAndLeave()
    {
        var random = new Random(7);
        var bounds = new Aabb[200];
        var live = new bool[bounds.Length];
        var trigger = new bool[bounds.Length];
        var mover = new bool[bounds.Length];
        var broadPhase = new SweepAndPrune();
        for (var i = 0; i < bounds.Length; i++)
        {
            bounds[i] = RandomBox(random, 30f);
            trigger[i] = i % 4 == 1;
            mover[i] = i % 3 == 0;
            broadPhase.Add(i);
            live[i] = true;
        }
        var found = new List<ulong>();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < bounds.Length; i++)
            {
                var shift = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
                bounds[i] = new Aabb(bounds[i].Min + shift, bounds[i].Max + shift);
            }
            if (round == 10)
            {
                for (var i = 0; i < bounds.Length; i += 3)
                {
                    broadPhase.Remove(i);
                    live[i] = false;
                }
            }

            found.Clear();
            broadPhase.FindPairs(bounds, trigger, mover, found);

            var expected = new List<ulong>();
            for (var a = 0; a < bounds.Length; a++)
                for (var b = a + 1; b < bounds.Length; b++)
                    if (live[a] && live[b] && (trigger[a] || trigger[b]) && (mover[a] || mover[b]) && bounds[a].Overlaps(bounds[b]))
                        expected.Add(SweepAndPrune.PairKey(a, b));
            found.Sort();
            Assert.Equal(expected, found);
        }
    }

    [Fact]
    public void APairKeyIsTheSameWhicheverWayRoundAndGivesBothIdsBack()
    {
        var key = SweepAndPrune.PairKey(9, 4);
        Assert.Equal(key, SweepAndPrune.PairKey(4, 9));
        Assert.Equal(4, SweepAndPrune.First(key));
        Assert.Equal(9, SweepAndPrune.Second(key));
    }

    private static Aabb RandomBox(Random random, float extent)
    {
        var centre = new Vector3((float)random.NextDouble() * extent, (float)random.NextDouble() * 2f, (float)random.NextDouble() * extent);
        var half = new Vector3(0.2f + (float)random.NextDouble(), 0.5f, 0.2f + (float)random.NextDouble());
        return Aabb.FromCenter(centre, half);
    }
}
