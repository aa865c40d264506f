/*
 * Fetches assets into the on-disk cache without loading them. A configured resource is resolved to
 * a variant and a server and goes through Download, which succeeds at once when a current copy
 * exists, moves a current copy from the legacy path, refuses a second download of the same
 * variant, or hands over to StartVariantDownload. Temporary resources are found by URL and version
 * and skip the variant steps. The variant's DownloadRequest is the state shared with the rest of
 * the class: it is set before a download starts and cleared before the caller's callbacks run.
 */
using Tavrin.FilteredLogger;
using Tavrin.Utility;

namespace Tavrin.Assets;

public sealed partial class AssetsService
{
    /// <summary>
    /// An unknown identifier, or a resource with variants of which none is a default, throws to the
    /// caller; failed is not called for it.
    /// </summary>
    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null)
    {
        var resource = GetResource(resourceIdentifier);
        var variant = GetDefaultVariant(resource);
        Download(GetServer(variant), resource, variant, progressChangedTo, succeeded, failed);
    }

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null)
    {
        var resource = GetResource(resourceIdentifier);
        var variant = GetVariant(resource, variantIdentifier);
        Download(GetServer(variant), resource, variant, progressChangedTo, succeeded, failed);
    }

    /// <summary>
    /// A bundle is fetched like any other file; its type matters only when it is loaded.
    /// </summary>
    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) =>
        DownloadResource(resourceIdentifier, progressChangedTo, succeeded, failed);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) =>
        DownloadResource(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    /// <summary>
    /// An empty address ends in failed with a null request, so that handler must accept null. With
    /// a current copy in the cache, succeeded runs before this method returns. No variant holds the
    /// request of a temporary download, so CancelDownload and GetCurrentDownloadRequest do not
    /// reach it.
    /// </summary>
    public void DownloadTemporaryResource(string? url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }
        var cachedPath = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        if (isUpToDate && cachedPath is not null)
        {
            progressChangedTo?.Invoke(1f);
            Cache.MarkUsed(cachedPath, Clock.GetUtcNow().UtcDateTime);
            // This request is finalized without being started, so the caller gets the same type of
            // object whether or not anything was transferred.
            var cached = new AssetFileDownloadRequest(url, cachedPath, resourceVersion, Node.timeout);
            cached.Finalize(true);
            succeeded?.Invoke(cached);
            return;
        }
        // the base name: the new file gets its extension and replaces an older copy when it is complete
        var path = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        new AssetFileDownloadRequest(url, path, resourceVersion, Node.timeout).StartDownload(progressChangedTo, succeeded, failed);
    }

    /// <summary>
    /// Keeps only the version flag and drops the path. Unlike DownloadTemporaryResource, it does
    /// not call MarkUsed for a current file.
    /// </summary>
    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        return isUpToDate;
    }

    public void DeleteTemporaryResource(string url) => Cache.DeleteFile(AssetsUtility.GetTemporaryCachePathForUrl(url), true);

    /// <summary>
    /// Returns null when no metadata is found for the URL. No version is compared here, so the path
    /// may lead to an older version than the caller wants.
    /// </summary>
    public string? GetCachedTemporaryResourcePath(string url)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        return metadata is null ? null : FileUtility.GetGlobalPathToFile(path, TargetDirectory.PersistentDataPath);
    }

    private void Download(AssetsServerConfig server, AssetsResource resource, AssetsResourceVariant variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var url = AssetsUtility.CombineUri(server.url, variant.serverRelativePath);
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        if (!IsUpToDate(resource, variant))
        {
            // a server path that would name a file outside the cache has no older copy to look for
            var legacyPath = AssetsUtility.TryGetLegacyVariantCachePath(variant);
            // IsUpToDate has just failed for cachePath, so a legacy path that passes the same
            // version check must be a different path, and the move needs no comparison of the two.
            if (legacyPath is not null && Cache.IsCachedVersionUpToDate(legacyPath, variant.requiredVersion))
            {
                Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, VariantText(variant));
                Cache.MoveFile(legacyPath, cachePath);
            }
            else if (variant.DownloadRequest is not null)
            {
                // This request is not started. Its status code is set after Finalize and before
                // failed runs, so the handler reads AlreadyDownloading.
                var refused = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, Node.timeout);
                refused.Finalize(false);
                refused.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                progressChangedTo?.Invoke(1f);
                failed?.Invoke(refused);
                return;
            }
            else
            {
                StartVariantDownload(url, cachePath, resource, variant, progressChangedTo, succeeded, failed);
                return;
            }
        }
        // Reached when a copy was already current or has just been moved. Nothing is transferred,
        // and succeeded runs before the method returns.
        var done = new AssetFileDownloadRequest(url, Cache.GetCachedFilePath(cachePath), variant.requiredVersion, Node.timeout);
        progressChangedTo?.Invoke(1f);
        done.Finalize(true);
        succeeded?.Invoke(done);
    }

    private void StartVariantDownload(string url, string cachePath, AssetsResource resource, AssetsResourceVariant variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        // The state has to be Downloading, because CancelDownload leaves a request in any other
        // state alone.
        var request = new AssetRequest { State = AssetRequestState.Downloading };
        var download = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, Node.timeout);
        request.FileDownloadRequest = download;
        // Set before StartDownload, so that from here until ClearDownloadRequest a second request
        // for the variant is refused and CancelDownload can find this one.
        variant.DownloadRequest = request;
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, VariantText(variant));
        // the service's own bookkeeping runs before the caller's callbacks
        download.StartDownload(
            progress =>
            {
                // The variant may hold no request by now; the caller still gets the progress
                // value.
                if (variant.DownloadRequest is { } running)
                    running.Progress = progress;
                progressChangedTo?.Invoke(progress);
            },
            finished =>
            {
                request.StatusCode = AssetsRequestStatusCode.Success;
                request.Finish(true);
                ClearDownloadRequest(variant, request);
                succeeded?.Invoke(finished);
            },
            finished =>
            {
                request.Error = finished.Error;
                request.StatusCode = finished.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
                // The variant is released before the caller's callback, so a failed handler can
                // start the download again at once instead of being refused with
                // AlreadyDownloading.
                ClearDownloadRequest(variant, request);
                failed?.Invoke(finished);
            });
    }

    /// <summary>
    /// Clears the variant only while it still holds this very request, so a late callback of one
    /// download cannot drop the record of another.
    /// </summary>
    private static void ClearDownloadRequest(AssetsResourceVariant variant, AssetRequest request)
    {
        if (ReferenceEquals(variant.DownloadRequest, request))
            variant.DownloadRequest = null;
    }
}
