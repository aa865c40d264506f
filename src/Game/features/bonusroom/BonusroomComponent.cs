using Kestle;

/// <summary>The bank's bonus room; <see cref="Brannoc.GameData.BonusRoom"/> names the current bank's.</summary>
public class BonusroomComponent : Behaviour;
