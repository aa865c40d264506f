namespace Kestle;

/// <summary>Yielded by a routine to resume after the next fixed step's physics. Reusable.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
