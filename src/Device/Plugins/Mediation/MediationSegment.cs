namespace Device.Plugins.Mediation;

/// <summary>A user segment handed to the network: its custom parameters in order and whether the user pays.</summary>
public sealed class MediationSegment
{
    private readonly List<KeyValuePair<string, string>> parameters = [];

    public string Name { get; init; } = "";

    /// <summary>1 for a paying user, 0 otherwise.</summary>
    public int IsPaying { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Parameters => parameters;

    public void SetCustom(string key, string value) => parameters.Add(new(key, value));
}
