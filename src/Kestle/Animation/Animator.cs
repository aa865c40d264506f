namespace Kestle;

/// <summary>
/// An animator's state without the animation: its parameters by name, the state played on each layer, layer
/// weights and speed. The parameters and each layer's default state are designer data
/// (the serialized <c>parameters</c> and <c>defaultStates</c>, or <see cref="AddParameter"/> and
/// <see cref="SetDefaultState"/>); as on the engine, using a parameter that was not added, or as another type,
/// logs a warning and changes nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private List<AnimatorParameter> parameters = [];
    [SerializeField] private List<string> defaultStates = [];
    [SerializeField] private float speed = 1f;

    private Dictionary<string, Parameter>? values;
    private List<Layer>? layers;

    // The parameters last found, by the very name string asked with: callers pass the same constant every frame,
    // so a reference match skips hashing the name. Reset whenever a parameter is added.
    private readonly string?[] recentNames = new string?[RecentSlots];
    private readonly Parameter?[] recentParameters = new Parameter?[RecentSlots];
    private int nextRecent;
    private const int RecentSlots = 4;

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public int LayerCount => Layers.Count;

    /// <summary>
    /// Counts the times parameters were added or put back to their defaults (<see cref="AddParameter"/>,
    /// <see cref="Rebind"/>): a caller that keeps the value it last set can tell it still stands.
    /// </summary>
    public int ResetCount { get; private set; }

    /// <summary>Adds a parameter with its value at start (designer data): a number for floats and ints, 0 or 1 for flags.</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters.Add(new AnimatorParameter { name = name, type = type, defaultValue = defaultValue });
        Values[name] = new Parameter(type, defaultValue);
        ResetCount++;
        Array.Clear(recentNames);
        Array.Clear(recentParameters);
    }

    public bool HasParameter(string name) => Values.ContainsKey(name);

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    /// <summary>True while the trigger is set (from <see cref="SetTrigger"/> until <see cref="ResetTrigger"/> or <see cref="Rebind"/>).</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Sets the state a layer starts in and returns to on <see cref="Rebind"/> (designer data).</summary>
    public void SetDefaultState(string stateName, int layer = 0)
    {
        var l = LayerAt(layer);
        l.DefaultState = stateName ?? "";
        while (defaultStates.Count <= layer)
            defaultStates.Add("");
        defaultStates[layer] = l.DefaultState;
        if (l.CurrentState.Length == 0)
            l.CurrentState = l.DefaultState;
    }

    /// <summary>Switches <paramref name="layer"/> to the state <paramref name="stateName"/>.</summary>
    public void Play(string stateName, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        LayerAt(layer).CurrentState = stateName;
    }

    /// <summary>The state <paramref name="layer"/> is in; "" for a layer that never played one.</summary>
    public string GetCurrentState(int layer = 0) => layer >= 0 && layer < Layers.Count ? Layers[layer].CurrentState : "";

    /// <summary>A layer's weight; 1 for a layer never set.</summary>
    public float GetLayerWeight(int layer) => layer >= 0 && layer < Layers.Count ? Layers[layer].Weight : 1f;

    public void SetLayerWeight(int layer, float weight) => LayerAt(layer).Weight = Math.Clamp(weight, 0f, 1f);

    /// <summary>
    /// Binds the animator to its object again (after a model swap): parameters back to their defaults, every
    /// layer back to its default state and full weight.
    /// </summary>
    public void Rebind()
    {
        ResetCount++;
        foreach (var parameter in Values.Values)
            parameter.Value = parameter.Default;
        foreach (var layer in Layers)
        {
            layer.CurrentState = layer.DefaultState;
            layer.Weight = 1f;
        }
    }

    private float Read(string name, AnimatorParameterType type) =>
        Find(name, type, out var parameter) ? parameter.Value : 0f;

    private void Write(string name, AnimatorParameterType type, float value)
    {
        if (Find(name, type, out var parameter))
            parameter.Value = value;
    }

    private bool Find(string name, AnimatorParameterType type, out Parameter parameter)
    {
        if (!FindRecent(name, out parameter!))
        {
            if (!Values.TryGetValue(name, out parameter!))
            {
                Debug.LogWarning($"Parameter '{name}' does not exist.", this);
                return false;
            }
            recentNames[nextRecent] = name;
            recentParameters[nextRecent] = parameter;
            nextRecent = (nextRecent + 1) % RecentSlots;
        }
        if (parameter.Type != type)
        {
            Debug.LogWarning($"Parameter '{name}' is a {parameter.Type}, not a {type}.", this);
            return false;
        }
        return true;
    }

    private bool FindRecent(string name, out Parameter? parameter)
    {
        for (var i = 0; i < RecentSlots; i++)
        {
            if (ReferenceEquals(recentNames[i], name))
            {
                parameter = recentParameters[i];
                return true;
            }
        }
        parameter = null;
        return false;
    }

    private Layer LayerAt(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer index is 0 to 31.");
        while (Layers.Count <= layer)
            Layers.Add(new Layer(""));
        return Layers[layer];
    }

    private Dictionary<string, Parameter> Values
    {
        get
        {
            if (values == null)
            {
                values = new Dictionary<string, Parameter>(StringComparer.Ordinal);
                foreach (var parameter in parameters)
                    values[parameter.name] = new Parameter(parameter.type, parameter.defaultValue);
            }
            return values;
        }
    }

    private List<Layer> Layers
    {
        get
        {
            if (layers == null)
            {
                layers = [];
                foreach (var state in defaultStates)
                    layers.Add(new Layer(state ?? ""));
                if (layers.Count == 0)
                    layers.Add(new Layer(""));
            }
            return layers;
        }
    }

    private sealed class Parameter(AnimatorParameterType type, float defaultValue)
    {
        public AnimatorParameterType Type { get; } = type;
        public float Default { get; } = defaultValue;
        public float Value { get; set; } = defaultValue;
    }

    private sealed class Layer(string defaultState)
    {
        public string DefaultState = defaultState;
        public string CurrentState = defaultState;
        public float Weight = 1f;
    }
}
