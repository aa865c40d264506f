using Tavrin.Configuration;

namespace Tavrin.AdvertisingId;

/// <summary>The "ads" node; editor runs only.</summary>
public sealed class AdvertisementsConfigNode : ConfigNode
{
    public const string ConfigKey = "ads";
    public const string DefaultNodeName = "Advertisements Config Node";

    /// <summary>Editor runs only: the status the editor reports.</summary>
    public AdvertisingIdentifierStatus editorAdvertisementIdentifierStatus = new()
    {
        isSupported = true,
        advertisingIdentifier = Guid.NewGuid().ToString(),
    };

    public override string Key => ConfigKey;
}
