using Kestle;

/// <summary>
/// Marks a cosmetic object that the plain level switch never turns on or off: it sinks and fades away when its
/// upgrade passes its level.
/// </summary>
public class TweenUpgradeComponent : Behaviour
{
}
