using Brannoc;
using Kestle;

/// <summary>The hints screen: the parent of every hint bubble.</summary>
public class HintsScreenUI : UIScreen
{
    public Transform? hintsHolder;

    public Transform GetHolder() => hintsHolder ?? Transform;
}
