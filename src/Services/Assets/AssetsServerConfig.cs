namespace Tavrin.Assets;

/// <summary>A content server.</summary>
public sealed class AssetsServerConfig
{
    /// <summary>The server's base address; empty when none is configured.</summary>
    public string url = "";
}
