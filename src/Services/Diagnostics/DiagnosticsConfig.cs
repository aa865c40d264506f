using Tavrin.Configuration;

namespace Tavrin.Diagnostics;

/// <summary>The "diagnostics" node. <see cref="Exceptions"/> reads the same value from the raw tree.</summary>
public sealed class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";

    /// <summary>Whether <see cref="Exceptions.Throw"/> raises errors (default true).</summary>
    public bool throwExceptions = true;

    public override string Key => ConfigKey;
}
