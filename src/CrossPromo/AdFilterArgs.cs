namespace Tavrin.CrossPromo;

/// <summary>What the ad filter is asked about; the queues fill the two ids with the promoted app's id and its name.</summary>
public struct AdFilterArgs
{
    public string bundleId;
    public string numericId;
    public string advertisingIdentifier;
    public string idfv;
    public string name;
}
