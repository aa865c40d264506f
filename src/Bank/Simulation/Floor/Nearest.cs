using System.Numerics;

namespace Bank.Simulation;

/// <summary>Keeps the point nearest to where the player stands among those offered.</summary>
public struct Nearest(Vector3 from)
{
    private float best = float.MaxValue;
    private Vector3 position;

    /// <summary>True when <paramref name="point"/> is the nearest so far (and is kept).</summary>
    public bool Offer(Vector3 point)
    {
        var distance = Vector3.DistanceSquared(from, point);
        if (distance >= best)
            return false;
        best = distance;
        position = point;
        return true;
    }

    public readonly bool TryGet(out Vector3 point)
    {
        point = position;
        return best < float.MaxValue;
    }
}
