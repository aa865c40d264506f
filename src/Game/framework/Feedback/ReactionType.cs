namespace Brannoc;

/// <summary>The emotes a character can show.</summary>
public enum ReactionType
{
    Happy = 0,
    Angry = 1,
    Confused = 2,
    Sad = 3,
    Shock = 4,
}
