using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Something the bot does besides carrying items: it names a place on the floor to walk to and what to do there.
/// The bot asks its errands in order before its own carrying; the first that wants the player gets it.
/// </summary>
public interface IBotErrand
{
    /// <summary>What the bot is doing while on this errand.</summary>
    string Goal { get; }

    /// <summary>Whether the errand wants the player now, and where: the target on the floor and how near is near enough.</summary>
    bool Wants(PlayerComponent player, out Vector3 target, out float reach);

    /// <summary>Called every frame the player stands within reach (the joystick finger is up).</summary>
    void Arrived(PlayerComponent player);
}
