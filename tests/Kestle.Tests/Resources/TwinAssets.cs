// Two data asset classes of one short name, for the ambiguity of short type names in content.
namespace Kestle.Tests.Resources.One
{
    public sealed class TwinAsset : DataAsset;
}

namespace Kestle.Tests.Resources.Two
{
    public sealed class TwinAsset : DataAsset;
}
