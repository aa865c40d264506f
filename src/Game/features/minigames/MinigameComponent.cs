using Brannoc;
using Kestle;

/// <summary>Marks a minigame's root object (its set, camera and props): the state it runs in and its analytics name.</summary>
public sealed class MinigameComponent : Behaviour
{
    public EGamestate state;

    /// <summary>The minigame's name in the "_minigame_started" and "_minigame_completed" events.</summary>
    public string eventName = "";

    public EGamestate GetState() => state;

    public string GetEventName() => eventName;
}
