// Two component classes of one short name, for the ambiguity of short type names in content.
namespace Kestle.Tests.Content.One
{
    public sealed class TwinComponent : Component;
}

namespace Kestle.Tests.Content.Two
{
    public sealed class TwinComponent : Component;
}
