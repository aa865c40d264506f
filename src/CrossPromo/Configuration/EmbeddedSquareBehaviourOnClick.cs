namespace Tavrin.CrossPromo;

/// <summary>What an embedded square does when clicked.</summary>
public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}
