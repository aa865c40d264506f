namespace Tavrin.CrossPromo;

/// <summary>One creative file to fetch, shared by every ad that needs it. Guarded by the download manager's lock.</summary>
public sealed class AssetRequest
{
    public AssetRequest(string remoteUrl, bool isContent, int priority)
    {
        this.remoteUrl = remoteUrl;
        this.isContent = isContent;
        this.priority = priority;
    }

    public readonly string remoteUrl;

    /// <summary>The downloaded file; empty until the download succeeded.</summary>
    public string localUrl = "";

    /// <summary>A creative file, else a host page; from the request that created it.</summary>
    public readonly bool isContent;
    public bool isBeingDownloaded;

    /// <summary>The ads waiting for this file; the same ad may be listed more than once.</summary>
    public readonly List<AdData> elements = new();

    /// <summary>Failed downloads so far; the next try waits longer each time.</summary>
    public int failures;

    /// <summary>The priority of the first request; a retry is queued with it.</summary>
    public readonly int priority;

    /// <summary>Set by a failure until its retry is queued (or the service stops).</summary>
    public bool failed;
}
