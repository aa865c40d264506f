namespace Brannoc;

/// <summary>The saved state of one boost kind.</summary>
public sealed class BoostData
{
    public int Activations;
}
