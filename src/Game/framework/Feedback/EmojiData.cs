using Kestle;

namespace Brannoc;

/// <summary>One entry of <see cref="EmojiConfig"/>: a name and the effect template shown for it.</summary>
public sealed class EmojiData
{
    public string Name = "";
    public GameObject? Template;
}
