using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>A short walk in one direction that overrides every errand: out of a stalled zone, or aside when stuck.</summary>
public sealed class StepOut
{
    /// <summary>Seconds of a step out.</summary>
    public const float Seconds = 0.6f;

    /// <summary>The layer of the walls, the counter and the safes.</summary>
    private const int SolidLayers = 1;

    /// <summary>Ways a stalled bot steps out of a zone, in the order it tries them.</summary>
    private static readonly Vector3[] WaysOut = [new(0f, 0f, -1f), new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f)];

    private float until;

    public Vector3 Direction { get; private set; } = new(0f, 0f, -1f);

    public bool IsUnderWay(float now) => now < until;

    public void Start(Vector3 direction, float now)
    {
        Direction = direction;
        until = now + Seconds;
    }

    /// <summary>
    /// The first way out of where the player stands that no solid blocks within a step: towards the door, else
    /// sideways, else back (behind the counter the way to the door is the counter itself).
    /// </summary>
    public static Vector3 OpenWay(Vector3 position)
    {
        var chest = position + new Vector3(0f, 0.5f, 0f);
        foreach (var way in WaysOut)
        {
            if (!Physics.Raycast(chest, way, out _, 1f, SolidLayers, QueryTriggerInteraction.Ignore))
                return way;
        }
        return WaysOut[0];
    }

    /// <summary>Sideways to <paramref name="heading"/>, to the right on odd tries and to the left on even ones.</summary>
    public static Vector3 Aside(Vector3 heading, int tries)
    {
        var side = tries % 2 == 0 ? 1f : -1f;
        var aside = new Vector3(-heading.Z * side, 0f, heading.X * side);
        return aside.LengthSquared() > 1e-6f ? Vector3.Normalize(aside) : Vector3.UnitX;
    }
}
