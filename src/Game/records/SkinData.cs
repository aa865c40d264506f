namespace Brannoc;

/// <summary>The saved state of one skin.</summary>
public sealed class SkinData
{
    public int AdsWatched;

    public bool IsUnlocked;
}
