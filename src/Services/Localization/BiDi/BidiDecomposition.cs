namespace Tavrin.Localization.BiDi;

/// <summary>
/// One presentation form and what it stands for: <see cref="code"/> (hexadecimal) is the <see cref="form"/>
/// ("isolated", "final", "initial" or "medial") of the letters <see cref="chars"/> (hexadecimal, space-separated).
/// </summary>
[Serializable]
public sealed class BidiDecomposition
{
    public string code = "";
    public string form = "";
    public string chars = "";
}
