using System.Numerics;
using Kestle;

/// <summary>A gentle nod of a camera: its pitch swings by <see cref="amplitude"/> degrees around the angles it had at creation.</summary>
public sealed class HeadbobComponent : Behaviour
{
    /// <summary>Angular frequency of the swing, in radians per second of game time.</summary>
    public float speed = 2f;

    /// <summary>Largest pitch change in degrees.</summary>
    public float amplitude = 0.2f;

    public Camera? targetCamera;

    private Vector3 defaultAngle;

    protected override void Awake() => defaultAngle = Transform.LocalEulerAngles;

    protected override void Update() =>
        Transform.LocalEulerAngles = defaultAngle + new Vector3(amplitude * MathF.Sin(speed * Time.TimeSinceStart), 0, 0);
}
