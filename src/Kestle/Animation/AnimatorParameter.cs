namespace Kestle;

/// <summary>A parameter the designer gave an <see cref="Animator"/>: its name, type and value at start.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;

    /// <summary>The value at start and after a rebind; for flags, 0 is off.</summary>
    public float defaultValue;
}
