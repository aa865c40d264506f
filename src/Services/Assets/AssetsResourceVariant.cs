namespace Tavrin.Assets;

/// <summary>One file of a configured resource (for example one per screen density or language).</summary>
public sealed class AssetsResourceVariant
{
    /// <summary>The variant's name; when empty, the file is cached under the resource's identifier alone.</summary>
    public string identifier = "";

    /// <summary>The name of an asset bundle that may already be loaded in memory.</summary>
    public string resourceName = "";

    public uint requiredVersion = 1;

    /// <summary>The file's path on the server.</summary>
    public string serverRelativePath = "";

    /// <summary>A server of the variant's own, used when its address is not empty.</summary>
    public AssetsServerConfig customServerConfig = new();

    /// <summary>Path of a copy packed in the streaming assets; empty when there is none.</summary>
    public string streamingAssetsPath = "";

    public uint versionInStreamingAssets = 1;

    /// <summary>The request downloading this variant right now, or null (run time only, never configured).</summary>
    public AssetRequest? DownloadRequest { get; set; }

    public bool IsDownloading => DownloadRequest is not null;
}
