/*
 * Tests characters that show a short effect when asked to react. The constructor sets up a
 * ReactionSystem and one character with a single Happy effect; Play then raises the static
 * PlayReaction event, and spawned effects become children of the character. Stepping the engine
 * moves both the cooldown and the effect's lifetime.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Feedback;

public sealed class ReactionTests : GameTest
{
    private readonly ReactionComponent character;

    /// <summary>
    /// xUnit builds a new instance for each fact, so every one starts with a character that has not
    /// reacted yet.
    /// </summary>
    public ReactionTests()
    {
        var happyEffect = new GameObject("Happy Effect");
        new GameObject("Reactions").AddComponent<ReactionSystem>();
        new GameObject("Sparkle").Transform.SetParent(happyEffect.Transform);
        var characterObject = new GameObject("Client") { Layer = 6 };
        // The object stays inactive until its reaction data is set, because the records are
        // checked when it is activated.
        characterObject.SetActive(false);
        character = characterObject.AddComponent<ReactionComponent>();
        character.reactionData = [new ReactionData { ReactionType = ReactionType.Happy, reactions = [happyEffect] }];
        characterObject.SetActive(true);
    }

    /// <summary>
    /// The character has no children of its own, so each child found here is a spawned effect.
    /// </summary>
    private List<GameObject> Effects()
    {
        var effects = new List<GameObject>();
        for (var i = 0; i < character.Transform.ChildCount; i++)
            effects.Add(character.Transform.GetChild(i).GameObject);
        return effects;
    }

    [Fact]
    public void ACharacterReactsAtMostOnceEveryTwoSecondsOfGameTime()
    {
        var played = 0;
        void Count(ReactionType kind, ReactionComponent who) => played++;
        ReactionComponent.PlayReaction += Count;
        try
        {
            Engine.Step();
            character.Play(ReactionType.Happy);
            Engine.StepSeconds(1);
            character.Play(ReactionType.Happy);
            Assert.Equal(1, played);

            // Together 2.05 seconds since the first reaction, just past the cooldown; the call at
            // 1 second was refused.
            Engine.StepSeconds(1.05);
            character.Play(ReactionType.Happy);
            Assert.Equal(2, played);
        }
        finally
        {
            // The event is static, so a handler left behind would outlive this fact.
            ReactionComponent.PlayReaction -= Count;
        }
    }

    [Fact]
    public void AKindWithoutEffectsShowsNothingButStillCoolsDown()
    {
        Engine.Step();
        character.Play(ReactionType.Angry);
        // Happy does have an effect, so its absence shows that the Angry call started the
        // cooldown.
        character.Play(ReactionType.Happy);

        Assert.Empty(Effects());
    }

    [Fact]
    public void TheEffectAppearsOverTheCharacterOnItsLayerAndGoesAfterTwoSeconds()
    {
        Engine.Step();
        character.Play(ReactionType.Happy);

        var effect = Assert.Single(Effects());
        Assert.Equal("Happy Effect", effect.Name);
        Assert.Equal(6, effect.Layer);
        // The layer must reach the effect's children too, not just its root.
        Assert.Equal(6, effect.Transform.GetChild(0).GameObject.Layer);

        Engine.StepSeconds(1.9);
        Assert.Single(Effects());
        // 1.9 plus 0.15 seconds passes the 2 second lifetime.
        Engine.StepSeconds(0.15);
        Assert.Empty(Effects());
    }

    [Fact]
    public void ADisabledReactionSystemSpawnsNothing()
    {
        FindSystem().Enabled = false;
        Engine.Step();

        character.Play(ReactionType.Happy);

        Assert.Empty(Effects());
    }

    [Fact]
    public void TwoRecordsOfOneKindAreAnError()
    {
        var twice = new GameObject("Twice");
        twice.SetActive(false);
        var component = twice.AddComponent<ReactionComponent>();
        // Both records keep the default kind, which the error names as Happy.
        component.reactionData = [new ReactionData(), new ReactionData()];

        twice.SetActive(true);

        Assert.Contains(Errors, e => e.Contains("lists the reaction Happy twice"));
    }

    private static ReactionSystem FindSystem() => EngineObject.FindFirstObjectByType<ReactionSystem>()!;
}
