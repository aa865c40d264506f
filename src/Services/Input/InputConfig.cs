using Tavrin.Configuration;

namespace Tavrin.Input;

/// <summary>The "inputConfig" node.</summary>
public sealed class InputConfig : ConfigNode
{
    public const string ConfigKey = "inputConfig";

    /// <summary>Create the persistent "Event System" object at start (default true).</summary>
    public bool createEventSystem = true;

    public override string Key => ConfigKey;

    public override bool SupportsCache => false;
}
