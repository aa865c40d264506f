namespace Kestle;

/// <summary>
/// The audio mixer asset: named parameters exposed by the designer (volumes of the channels, in decibels), set
/// and read by the game. Setting or reading a parameter that is not exposed fails (returns false), as on the engine.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    /// <summary>The quietest level, heard as silence.</summary>
    public const float SilentDecibels = -80f;

    [SerializeField] private List<AudioMixerParameter> exposedParameters = [];

    private Dictionary<string, float>? values;

    /// <summary>Names of the exposed parameters.</summary>
    public IEnumerable<string> ParameterNames => Values.Keys;

    /// <summary>Exposes <paramref name="name"/> with its level at start (designer data).</summary>
    public void ExposeParameter(string name, float defaultDecibels = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        exposedParameters.RemoveAll(p => p.name == name);
        exposedParameters.Add(new AudioMixerParameter { name = name, defaultDecibels = defaultDecibels });
        Values[name] = defaultDecibels;
    }

    /// <summary>Sets an exposed parameter; false (and nothing set) when none has that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!Values.ContainsKey(name))
            return false;
        Values[name] = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => Values.TryGetValue(name, out decibels);

    /// <summary>Puts an exposed parameter back to its level at start.</summary>
    public bool ClearFloat(string name)
    {
        foreach (var parameter in exposedParameters)
        {
            if (parameter.name == name)
            {
                Values[name] = parameter.defaultDecibels;
                return true;
            }
        }
        return false;
    }

    /// <summary>The loudness factor of a level: 1 at 0 dB, 0.1 at -20 dB, 0 at or below <see cref="SilentDecibels"/>.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    private Dictionary<string, float> Values
    {
        get
        {
            if (values == null)
            {
                values = new Dictionary<string, float>(StringComparer.Ordinal);
                foreach (var parameter in exposedParameters)
                    values[parameter.name] = parameter.defaultDecibels;
            }
            return values;
        }
    }
}
