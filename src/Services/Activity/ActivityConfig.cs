/*
 * Gives ActivityService its typed settings, found under ConfigKey; missing settings become a
 * default instance.
 */
using Tavrin.Configuration;

namespace Tavrin;

/// <summary>The "activityConfig" node.</summary>
public sealed class ActivityConfig : ConfigNode
{
    public const string ConfigKey = "activityConfig";

    public string activityStateKey = "";

    public override string Key => ConfigKey;
}
