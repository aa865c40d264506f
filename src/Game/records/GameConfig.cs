using Kestle;

namespace Brannoc;

/// <summary>The designer's configuration asset, shared read-only with every game system through injection.</summary>
public class GameConfig : DataAsset
{
}
