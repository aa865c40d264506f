using System.Numerics;
using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>
/// A zone offers its boost on stepping in and withdraws it on stepping out, while the offer's entry and then its
/// detail panel take a while to slide in: a player who only passes through loses the offer before its button shows.
/// </summary>
public sealed class BoostsErrandTests : LoadedGameTest
{
    /// <summary>The first stage's zone, a 1.6 m square round (5, -5.4).</summary>
    private const EBoostType Kind = EBoostType.SuperSpeed;

    /// <summary>
    /// The bot heads for the zone to have its boost offered, with another errand waiting back where it came from: the
    /// player turns on entering, and its offer went before the panel's button showed. Once the offer is made the
    /// boosts errand keeps the player in the zone until that button can be tapped, starts the boost and lets the
    /// other errand have the player.
    /// </summary>
    [Theory]
    [InlineData(2.0f, -2.0f)]
    [InlineData(7.0f, -3.0f)]
    public void APlayerTakingAZonesOfferStaysInItUntilTheBoostStarts(float fromX, float fromZ)
    {
        OpenStages(1);
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        var zone = BoostComponent.Hashset.Members.Single(member => member.boostType == Kind);
        var from = new Vector3(fromX, 0f, fromZ);
        game.PlayerTransform!.Position = from;
        Session.Engine.StepFrames(2);
        Assert.False(zone.IsPlayerInside());
        var started = new List<(EBoostType Kind, bool Inside)>();
        BoostsSystem.OnBoostStarted += kind => started.Add((kind, zone.IsPlayerInside()));
        var walk = new WalkTo(from);
        var bot = new SimulationBot(new BoostsErrand(walkToZones: false), new BoostsErrand(walkToZones: true), walk);

        for (var frame = 0; frame < 6 * SimulateCommand.FramesPerSecond && started.Count == 0; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }

        Assert.Equal([(Kind, true)], started);
        for (var frame = 0; frame < 3 * SimulateCommand.FramesPerSecond; frame++)
        {
            bot.Act();
            Session.Engine.Step();
        }
        var at = game.PlayerTransform.Position;
        Assert.True(Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(at.X, at.Z)) < 0.5f, "the other errand has the player once the boost runs");
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    /// <summary>Walks to a point and stands there.</summary>
    private sealed class WalkTo(Vector3 point) : IBotErrand
    {
        public int Priority => 0;

        public string Goal => "walking";

        public bool Wants(BotFloor floor, out Vector3 target, out float reach)
        {
            (target, reach) = (point, 0.3f);
            return true;
        }

        public void Arrived(BotFloor floor)
        {
        }
    }
}
