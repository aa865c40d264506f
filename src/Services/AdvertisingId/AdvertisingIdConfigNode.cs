using Tavrin.Configuration;
using Tavrin.Privacy;

namespace Tavrin.AdvertisingId;

/// <summary>The "advertising_id" node.</summary>
public sealed class AdvertisingIdConfigNode : ConfigNode
{
    public const string ConfigKey = "advertising_id";
    public const string DefaultNodeName = "Advertising ID Config Node";

    /// <summary>Editor runs only.</summary>
    public bool maskAdvertisingIdConsentValueWhenNotRequired = true;

    /// <summary>Editor runs only: the limit-ad-tracking answer of the editor.</summary>
    public ConsentStatus editorAdvertisingIdConsentStatus = ConsentStatus.Granted;

    /// <summary>Editor runs only: the identifier of the editor.</summary>
    public string editorAdvertisingId = Guid.NewGuid().ToString();

    /// <summary>
    /// Real-time seconds a request waits for the platform before it ends with an unsupported answer (default 5);
    /// 0 or less waits for ever. Without it a silent plugin would hold every consent ask.
    /// </summary>
    public float nativeResponseTimeoutSeconds = 5f;

    public override string Key => ConfigKey;
}
