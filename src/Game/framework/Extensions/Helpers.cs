using System.Numerics;

/// <summary>The floor's isometric turn: directions rotated 45 degrees about the vertical axis.</summary>
public static class Helpers
{
    private static readonly Matrix4x4 IsoMatrix = Matrix4x4.CreateFromQuaternion(Kestle.EulerMath.ToQuaternion(new Vector3(0f, 45f, 0f)));

    /// <summary><paramref name="input"/> rotated by the engine's rotation of Euler angles (0, 45, 0).</summary>
    public static Vector3 ToIso(this Vector3 input) => Vector3.Transform(input, IsoMatrix);
}
