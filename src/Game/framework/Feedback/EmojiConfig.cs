using Kestle;

namespace Brannoc;

/// <summary>Designer asset: named emoji effect templates. Nothing in the game reads it yet.</summary>
public class EmojiConfig : DataAsset
{
    public List<EmojiData> emojis = [];
}
