namespace Kestle;

public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    /// <summary>A flag that stays set until reset (a state machine would consume it).</summary>
    Trigger,
}
