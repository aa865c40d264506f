using Kestle;

namespace Brannoc;

/// <summary>A character's effect templates of one reaction kind.</summary>
public sealed class ReactionData
{
    public ReactionType ReactionType;

    public List<GameObject> reactions = [];
}
