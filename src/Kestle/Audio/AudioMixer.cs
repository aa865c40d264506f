namespace Kestle;

/// <summary>
/// The audio mixer asset: named parameters exposed by the designer (volumes of the channels, in decibels), set
/// and read by the game. Setting or reading a parameter that is not exposed fails (returns false), as on the engine.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The quietest level, heard as silence.</summary>
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "AudioMixer") => Name = name;

    /// <summary>Names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ParameterNames => parameters.Keys;

    /// <summary>Exposes <paramref name="name"/> with its default in decibels (designer data).</summary>
    public void ExposeParameter(string name, float defaultDecibels = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters[name] = new Parameter(defaultDecibels, defaultDecibels);
    }

    /// <summary>Sets an exposed parameter; false (and nothing set) when none has that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.TryGetValue(name, out var parameter))
            return false;
        parameters[name] = parameter with { Value = decibels };
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        var found = parameters.TryGetValue(name, out var parameter);
        decibels = parameter.Value;
        return found;
    }

    /// <summary>Puts an exposed parameter back to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!parameters.TryGetValue(name, out var parameter))
            return false;
        parameters[name] = parameter with { Value = parameter.Default };
        return true;
    }

    /// <summary>The loudness factor of a level: 1 at 0 dB, 0.1 at -20 dB, 0 at or below <see cref="SilentDecibels"/>.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    private readonly record struct Parameter(float Value, float Default);
}
