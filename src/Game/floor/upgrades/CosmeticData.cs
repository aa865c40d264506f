using Kestle;

/// <summary>The look of one raw upgrade level: the scene objects that make it up and how the level behaves.</summary>
[Serializable]
public sealed class CosmeticData
{
    public string Name = "";

    /// <summary>Localization key of a text the single-upgrade panel shows instead of the value while this level is current.</summary>
    public string Purpose = "";

    /// <summary>Reaching this level passes on to the next one at once, as a free level that is not counted as visible.</summary>
    public bool IsPushing;

    /// <summary>When passed, its marked objects sink and fade instead of vanishing.</summary>
    public bool IsTweening;

    /// <summary>Stays shown after it is passed.</summary>
    public bool IsPersistent;

    public List<GameObject> Objects = [];
}
