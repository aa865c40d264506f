using Kestle;

/// <summary>
/// The floor zone in which the player buys an upgrade; a child of the upgrade's object. Its object is hidden once
/// the upgrade reaches its maximum level.
/// </summary>
public class UpgradezoneComponent : Behaviour
{
}
