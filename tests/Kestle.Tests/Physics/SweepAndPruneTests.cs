/*
 * Compares the pairs SweepAndPrune reports with those a plain double loop finds, over 20 rounds of
 * moving boxes, and checks that a pair key is symmetric and reversible. The broad phase is given
 * ids only; bounds, flags and change stamps stay in arrays of the test, indexed by id and handed
 * over on each search. The fixed random seed makes a failing round repeatable.
 */
using System.Numerics;

namespace Kestle.Tests.Physics;

public class SweepAndPruneTests
{
    /// <summary>
    /// Guards the sorted order and the changed-side filter: pairs must match a brute-force check after every round of
    /// moves, in rounds where all, some or none of the boxes moved.
    /// </summary>
    [Fact]
    public void ReportsExactlyTheOverlappingPairsWithATriggerAMoverAndAChangedSideWhileBoxesMoveAndLeave()
    {
        var random = new Random(7);
        var bounds = new Aabb[200];
        var live = new bool[bounds.Length];
        var trigger = new bool[bounds.Length];
        var mover = new bool[bounds.Length];
        var changedAt = new int[bounds.Length];
        var broadPhase = new SweepAndPrune();
        for (var i = 0; i < bounds.Length; i++)
        {
            bounds[i] = RandomBox(random, 30f);
            // The two patterns overlap, so an id such as 9 is trigger and mover at once and can
            // meet both conditions of a pair by itself.
            trigger[i] = i % 4 == 1;
            mover[i] = i % 3 == 0;
            broadPhase.Add(i);
            live[i] = true;
        }
        var found = new List<ulong>();
        for (var round = 0; round < 20; round++)
        {
            // Round 0 moves every box, round 5 none, the others about a tenth of them.
            var share = round == 0 ? 1.0 : round == 5 ? 0.0 : 0.1;
            for (var i = 0; i < bounds.Length; i++)
            {
                // NextDouble lies in [0, 1), so a share of 1 skips no box and a share of 0 skips
                // them all.
                if (random.NextDouble() >= share)
                    continue;
                // The stamp must exceed the round passed to FindPairs to count as changed: a box
                // moved in round 4 gets 5, which is above 4 now but not above 5 in the next round.
                changedAt[i] = round + 1;
                var shift = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
                bounds[i] = new Aabb(bounds[i].Min + shift, bounds[i].Max + shift);
            }
            if (round == 10)
            {
                // The removed ids are the multiples of 3, the same ones flagged as movers, so from
                // here on the expected list is empty and a removed id that is still reported fails
                // the test.
                for (var i = 0; i < bounds.Length; i += 3)
                {
                    broadPhase.Remove(i);
                    live[i] = false;
                }
            }

            found.Clear();
            broadPhase.FindPairs(bounds, trigger, mover, changedAt, round, found);

            var expected = new List<ulong>();
            for (var a = 0; a < bounds.Length; a++)
                for (var b = a + 1; b < bounds.Length; b++)
                    if (live[a] && live[b] && (changedAt[a] > round || changedAt[b] > round) && (trigger[a] || trigger[b]) && (mover[a] || mover[b]) && bounds[a].Overlaps(bounds[b]))
                        expected.Add(SweepAndPrune.PairKey(a, b));
            // The expected keys are built by rising smaller id, then rising larger id, and are not
            // sorted, so the comparison also relies on PairKey ordering pairs that way. A pair
            // reported twice fails too.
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
        // Height varies over 2 while each box is 1 tall, so boxes that overlap in plan may still
        // miss each other vertically.
        var centre = new Vector3((float)random.NextDouble() * extent, (float)random.NextDouble() * 2f, (float)random.NextDouble() * extent);
        var half = new Vector3(0.2f + (float)random.NextDouble(), 0.5f, 0.2f + (float)random.NextDouble());
        return Aabb.FromCenter(centre, half);
    }
}
