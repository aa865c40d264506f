using Kestle;

/// <summary>
/// The definition of one boost kind: its effect, running time, rest after it ends, strength and texts. Shared
/// read-only, except that remote tuning overwrites <see cref="Time"/>, <see cref="Cooldown"/> and
/// <see cref="Modifier"/> in memory.
/// </summary>
public class ScriptableBoost : DataAsset
{
    public EBoostType Type;

    /// <summary>The kind may be offered by the passive offer.</summary>
    public bool IsPassive;

    /// <summary>The kind has a numeric strength: only then is its remote modifier read and its description formatted.</summary>
    public bool IsUsingModifier;

    /// <summary>Income or printing factor of the kinds that use one.</summary>
    public int Modifier;

    /// <summary>Running seconds; truncated to whole seconds when the boost starts.</summary>
    public float Time;

    /// <summary>Seconds the kind rests after it ends.</summary>
    public float Cooldown;

    /// <summary>The name sent with the activation's analytics event.</summary>
    public string EventName = "";

    public string BoostIcon = "";

    public string PanelIcon = "";

    /// <summary>Prefix of the remote-configuration keys.</summary>
    public string RemoteName = "";

    public string NameKey = "";

    public string DescriptionKey = "";

    [NonSerialized]
    private BoostBase? script;

    /// <summary>The effect of the kind, made on first use.</summary>
    public BoostBase Script => script ??= BoostBase.Create(Type);
}
