using Kestle;

namespace Brannoc;

/// <summary>Spawns the emotes characters ask for: one random effect of the kind over the character, gone after <see cref="Lifetime"/> game seconds.</summary>
public sealed class ReactionSystem : GameSystem
{
    /// <summary>Game seconds an effect stays.</summary>
    public const float Lifetime = 2f;

    /// <summary>
    /// Creates a random effect template of <paramref name="kind"/> as a child of the character, at the template's own
    /// local placement and on the character's layer; nothing when the character has no effect of that kind.
    /// </summary>
    public void CreateReaction(ReactionType kind, ReactionComponent component)
    {
        if (!component || !component.GetReactionsTable().TryGetValue(kind, out var templates) || templates.Count == 0)
            return;
        var effect = EngineObject.Instantiate(templates.GetRandom(), component.Transform);
        SetLayer(effect.Transform, component.GameObject.Layer);
        EngineObject.Destroy(effect, Lifetime);
    }

    protected override void OnEnable()
    {
        Listen(ReactionComponent.PlayReaction, CreateReaction);
    }

    private static void SetLayer(Transform node, int layer)
    {
        node.GameObject.Layer = layer;
        for (var i = 0; i < node.ChildCount; i++)
            SetLayer(node.GetChild(i), layer);
    }
}
