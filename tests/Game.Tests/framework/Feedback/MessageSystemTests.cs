/*
 * Runs MessageSystem in a small scene and follows a message from growing in to removal. Start
 * builds the scene, the template and the anchor; the facts then create messages and step the
 * engine's clock. The last fact checks the menu flags that the system copies from SystemA's game
 * data.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Feedback;

public sealed class MessageSystemTests : GameTest
{
    /// <summary>
    /// The template and anchor are assigned after the scene has started, so they must be in place
    /// before a fact creates its first message.
    /// </summary>
    private MessageSystem Start()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(MessageSystem), typeof(SystemA));
        scene.Start(Engine);
        var system = MessageSystem.i!;
        var template = new GameObject("Message");
        template.SetActive(false);
        // The label must be child 0, because LabelOf reads the text from there.
        new GameObject("Label").Transform.SetParent(template.Transform, false);
        template.Transform.GetChild(0).GameObject.AddComponent<Text>();
        system.messageTemplate = template;
        system.messageAnchor = new GameObject("Anchor").Transform;
        system.messageLifetime = 1.5f;
        return system;
    }

    private static string LabelOf(GameObject message) => message.Transform.GetChild(0).GetComponent<Text>()!.Value;

    [Fact]
    public void AMessageGrowsInStaysItsLifetimeAndShrinksAway()
    {
        var system = Start();

        system.CreateMessage("Hello");
        var message = system.CurrentMessage!;
        Assert.Equal("Hello", LabelOf(message));
        Assert.Same(system.messageAnchor, message.Transform.Parent);
        Assert.Equal(Vector3.Zero, message.Transform.LocalScale);
        Engine.StepSeconds(0.8);
        Assert.Equal(1f, message.Transform.LocalScale.X, 2);

        // This brings the age to 1.8 seconds, past the 1.5 second lifetime and the shrinking.
        Engine.StepSeconds(1f);
        // Tests the engine object's own truth value: the reference is still held, but the object
        // is destroyed.
        Assert.False(message);
        Assert.Null(system.CurrentMessage);
    }

    [Fact]
    public void ANewMessageWaitsForTheCooldownAndThenReplacesTheOldOne()
    {
        var system = Start();
        // Long enough that the first message cannot expire by itself, so its disappearance proves
        // the replacement.
        system.messageLifetime = 10f;
        system.DebugMessage();
        var first = system.CurrentMessage!;
        Assert.Equal("BRUH", LabelOf(first));

        Engine.StepSeconds(1);
        // Refused after 1 second; the request at 2.5 seconds is accepted.
        system.CreateMessage("Too soon");
        Assert.Same(first, system.CurrentMessage);
        Engine.StepSeconds(1.5);
        system.CreateMessage("Next");
        Engine.StepSeconds(0.3);

        Assert.False(first);
        Assert.Equal("Next", LabelOf(system.CurrentMessage!));
    }

    [Fact]
    public void TheUpgradeMenuFlagsAreMirroredEveryFrame()
    {
        var system = Start();
        var game = Bootstrap.GetSystem<SystemA>().Game;
        game.IsUpgradesShopMenuOpen = true;
        Engine.StepFrames(2);
        // The shop menu flag feeds inShop, the plain menu flag inUpgrades and the hub flag inHub.
        Assert.Equal((false, true, false), (system.inUpgrades, system.inShop, system.inHub));

        (game.IsUpgradesShopMenuOpen, game.IsUpgradesMenuOpen, game.IsUpgradesHubMenuOpen) = (false, true, true);
        Engine.Step();
        Assert.Equal((true, false, true), (system.inUpgrades, system.inShop, system.inHub));
    }
}
