using Kestle;

/// <summary>Marks the one object whose direct children are the minigames' roots.</summary>
public sealed class MinigamesRoot : Behaviour
{
}
