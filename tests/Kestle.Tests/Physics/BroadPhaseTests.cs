using System.Numerics;

namespace Kestle.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// Guards the sets kept by kind and layer and the changed-side filter: pairs must match a brute-force check after
    /// every round, in rounds where all, some or none of the boxes changed, with boxes moving, jumping, changing kind
    /// or layer, growing without bounds, leaving and coming back, and layers kept apart or let meet again.
    /// </summary>
    [Fact]
    public void ReportsExactlyTheOverlappingPairsWithATriggerAMoverMeetingLayersAndAChangedSideWhileBoxesMoveGrowAndLeave()
    {
        var random = new Random(7);
        var bounds = new Aabb[200];
        var live = new bool[bounds.Length];
        var trigger = new bool[bounds.Length];
        var mover = new bool[bounds.Length];
        var changed = new bool[bounds.Length];
        var layer = new int[bounds.Length];
        var matrix = new LayerCollisionMatrix();
        matrix.SetCollides(1, 2, false);
        matrix.SetCollides(3, 3, false);
        matrix.SetCollides(0, 31, false);
        var broadPhase = new BroadPhase();
        for (var i = 0; i < bounds.Length; i++)
        {
            bounds[i] = RandomBox(random, 30f);
            trigger[i] = i % 4 == 1;
            mover[i] = i % 3 == 0;
            layer[i] = i % 7 == 0 ? 31 : i % 4;
            broadPhase.Add(i);
            live[i] = true;
        }
        var found = new List<ulong>();
        for (var round = 0; round < 60; round++)
        {
            Array.Clear(changed);
            // Round 30 lets layers 1 and 2 meet and keeps 0 and 2 apart; the matrix's owner then has every pair looked at.
            var all = round == 0 || round == 30;
            if (round == 30)
            {
                matrix.SetCollides(1, 2, true);
                matrix.SetCollides(0, 2, false);
            }
            // Rounds 5 to 9 change nothing; the others change about a tenth of them.
            var share = round is >= 5 and < 10 ? 0.0 : 0.1;
            for (var i = 0; i < bounds.Length; i++)
            {
                if (!live[i] || random.NextDouble() >= share)
                    continue;
                changed[i] = true;
                broadPhase.Changed(i);
                // A tenth of the changes turn a box into another kind.
                if (random.Next(10) == 0)
                    (trigger[i], mover[i]) = (random.Next(2) == 0, random.Next(2) == 0);
                // And a tenth move it to another layer.
                if (random.Next(10) == 0)
                    layer[i] = random.Next(4);
                var shift = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
                bounds[i] = random.Next(20) switch
                {
                    0 => Aabb.FromCenter(bounds[i].Center, new Vector3(40f, 1f, 40f)),
                    1 => new Aabb(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity)),
                    < 7 => RandomBox(random, 30f),
                    _ => new Aabb(bounds[i].Min + shift, bounds[i].Max + shift),
                };
            }
            if (round % 10 == 3)
            {
                for (var i = round % 7; i < bounds.Length; i += 5)
                {
                    if (live[i])
                        broadPhase.Remove(i);
                    else
                    {
                        broadPhase.Add(i);
                        changed[i] = true;
                    }
                    live[i] = !live[i];
                }
            }

            found.Clear();
            broadPhase.FindPairs(bounds, trigger, mover, layer, matrix, all, found);

            var expected = new List<ulong>();
            for (var a = 0; a < bounds.Length; a++)
                for (var b = a + 1; b < bounds.Length; b++)
                    if (live[a] && live[b] && (all || changed[a] || changed[b]) && (trigger[a] || trigger[b]) && (mover[a] || mover[b]) && matrix.Collides(layer[a], layer[b]) && bounds[a].Overlaps(bounds[b]))
                        expected.Add(BroadPhase.PairKey(a, b));
            found.Sort();
            Assert.Equal(expected, found);
            Assert.Equal(live.Count(l => l), broadPhase.Count);
        }
    }

    [Fact]
    public void APairKeyIsTheSameWhicheverWayRoundAndGivesBothIdsBack()
    {
        var key = BroadPhase.PairKey(9, 4);
        Assert.Equal(key, BroadPhase.PairKey(4, 9));
        Assert.Equal(4, BroadPhase.First(key));
        Assert.Equal(9, BroadPhase.Second(key));
    }

    private static Aabb RandomBox(Random random, float extent)
    {
        var centre = new Vector3((float)random.NextDouble() * extent - extent / 2f, (float)random.NextDouble() * 2f, (float)random.NextDouble() * extent);
        var half = new Vector3(0.2f + (float)random.NextDouble() * 2f, 0.5f, 0.2f + (float)random.NextDouble());
        return Aabb.FromCenter(centre, half);
    }
}
