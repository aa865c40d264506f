namespace Kestle;

/// <summary>Yielded by a routine to resume at the end of the current frame, after late updates. Reusable.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
