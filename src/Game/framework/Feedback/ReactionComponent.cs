using Kestle;

namespace Brannoc;

/// <summary>
/// Lets a character react with an emote over its head, at most once every <see cref="Cooldown"/> seconds of game
/// time; <see cref="ReactionSystem"/> spawns the effect.
/// </summary>
public sealed class ReactionComponent : Behaviour
{
    /// <summary>Game seconds between two reactions of one character.</summary>
    public const float Cooldown = 2f;

    /// <summary>The character's effect templates per kind; one record per kind.</summary>
    public List<ReactionData> reactionData = [];

    private readonly Dictionary<ReactionType, List<GameObject>> reactionsDictionary = [];
    private float nextReaction;

    /// <summary>Raised by <see cref="Play"/> with the kind and the character.</summary>
    public static ClassEvent<ReactionType, ReactionComponent> PlayReaction = new();

    /// <summary>The effect templates by kind, built when the component is created.</summary>
    public IReadOnlyDictionary<ReactionType, List<GameObject>> GetReactionsTable() => reactionsDictionary;

    /// <summary>
    /// Asks for a reaction of <paramref name="reactionType"/> unless the character reacted less than
    /// <see cref="Cooldown"/> seconds ago; the cooldown restarts even when no effect exists for the kind.
    /// </summary>
    public void Play(ReactionType reactionType)
    {
        var now = Time.TimeSinceStart;
        if (now < nextReaction)
            return;
        PlayReaction.Invoke(reactionType, this);
        nextReaction = now + Cooldown;
    }

    /// <summary>Lets the next reaction play at once, as on a new character.</summary>
    public void ResetCooldown() => nextReaction = 0f;

    protected override void Awake()
    {
        foreach (var data in reactionData)
        {
            if (!reactionsDictionary.TryAdd(data.ReactionType, data.reactions))
                throw new InvalidOperationException($"'{Name}' lists the reaction {data.ReactionType} twice.");
        }
    }
}
