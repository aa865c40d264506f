namespace Tavrin.Localization.BiDi;

/// <summary>The engine's Unicode data: the decompositions of the Arabic presentation forms it composes when shaping.</summary>
[Serializable]
public sealed class BidiEngineData
{
    public List<BidiDecomposition> decompositions = new();
}
