/*
 * Turns a resource name or a URL into a texture or bundle request and fills that request from the
 * nearest usable source. Public methods create the request with its handlers, then
 * LoadFromBestSource or LoadTemporary picks a file or starts DownloadAndLoad, whose success
 * callback joins the same path at LoadFromFile. From there a texture is read and finished in one
 * go, while a bundle is loaded step by step in a routine of the host service. One request object
 * carries state, progress, error and result through all stages, so these fields must be set before
 * Finish is called.
 */
using System.Collections;
using Kestle;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utility;

namespace Tavrin.Assets;

public sealed partial class AssetsService
{
    /// <summary>
    /// A packed or cached texture is loaded before this method returns, so the returned request may
    /// already be finished. Unknown names throw instead of producing a failed request.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null)
    {
        var resource = GetResource(resourceIdentifier);
        var variant = GetDefaultVariant(resource);
        var request = NewTextureRequest(ended, progressUpdated);
        LoadFromBestSource(request, GetServer(variant), resource, variant);
        return request;
    }

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null)
    {
        var resource = GetResource(resourceIdentifier);
        var variant = GetVariant(resource, variantIdentifier);
        var request = NewTextureRequest(ended, progressUpdated);
        LoadFromBestSource(request, GetServer(variant), resource, variant);
        return request;
    }

    /// <summary>
    /// Needs no configured resource: the URL and version alone decide whether the cached file is
    /// used or a new one is downloaded.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null)
    {
        var request = NewTextureRequest(ended, progressUpdated);
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    /// <summary>
    /// The result can be ready on return when the bundle is already in memory; otherwise it arrives
    /// later through the host's routine or the download.
    /// </summary>
    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null)
    {
        var resource = GetResource(resourceIdentifier);
        var request = NewBundleRequest(ended, progressUpdated);
        LoadBundle(request, resource, GetDefaultVariant(resource));
        return request;
    }

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null)
    {
        var resource = GetResource(resourceIdentifier);
        var request = NewBundleRequest(ended, progressUpdated);
        LoadBundle(request, resource, GetVariant(resource, variantIdentifier));
        return request;
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null)
    {
        var request = NewBundleRequest(ended, progressUpdated);
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    /// <summary>
    /// The handlers are attached before any loading starts. A cached texture finishes inside the
    /// LoadTexture call, so a handler added to the returned request afterwards could come too late.
    /// </summary>
    private static TextureRequest NewTextureRequest(Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        return request;
    }

    private static BundleRequest NewBundleRequest(Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        return request;
    }

    /// <summary>
    /// Looks for the bundle in memory first, by name and without comparing versions. An empty
    /// resourceName skips the search, so a variant without a name is not matched to some loaded
    /// bundle.
    /// </summary>
    private void LoadBundle(BundleRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        if (!string.IsNullOrEmpty(variant.resourceName)
            && AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(bundle => bundle.Name == variant.resourceName) is { } loaded)
        {
            Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", variant.resourceName);
            request.Bundle = loaded;
            request.Finish(true);
            return;
        }
        LoadFromBestSource(request, GetServer(variant), resource, variant);
    }

    /// <summary>The packed copy when it is new enough, else the cached file, else a download into the cache.</summary>
    private void LoadFromBestSource(AssetRequest request, AssetsServerConfig server, AssetsResource resource, AssetsResourceVariant variant)
    {
        var variantText = VariantText(variant);
        // With a required version of 3, a packed version 3 loads silently, a packed 5 loads with
        // the warning below, and a packed 2 is passed over for the cache or a download.
        if (IsPackedCopyUpToDate(variant))
        {
            if (variant.requiredVersion < variant.versionInStreamingAssets)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, variantText);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, variantText);
            LoadFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        var legacyPath = AssetsUtility.TryGetLegacyVariantCachePath(variant);
        // The legacy path is tried before the new one. If the two paths are equal the file is
        // already in place and is not moved; in both cases control falls through to the load from
        // cachePath at the end.
        if (legacyPath is not null && Cache.IsCachedVersionUpToDate(legacyPath, variant.requiredVersion))
        {
            if (legacyPath != cachePath)
            {
                Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, variantText);
                Cache.MoveFile(legacyPath, cachePath);
            }
        }
        else if (!Cache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            // Reached only when no current copy exists, so a cached file still loads while the
            // variant holds a request. The second request is not joined to the running one: it
            // fails at once and has to be made again later.
            if (variant.DownloadRequest is not null)
            {
                request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
                request.State = AssetRequestState.Idle;
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.Finish(false);
                return;
            }
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, variantText);
            DownloadAndLoad(request, AssetsUtility.CombineUri(server.url, variant.serverRelativePath), cachePath, variant.requiredVersion, variant);
            return;
        }
        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, variantText);
        LoadFromFile(request, Cache.GetCachedFilePath(cachePath), TargetDirectory.PersistentDataPath);
    }

    /// <summary>
    /// The cached path comes back even when it is not current, so both the flag and the path are
    /// tested. A file that is used is marked with the time from Clock before it is read.
    /// </summary>
    private void LoadTemporary(AssetRequest request, string url, uint version)
    {
        var cachedPath = Cache.GetCachedFilePathForUrl(url, version, out var isUpToDate);
        if (isUpToDate && cachedPath is not null)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cachedPath);
            Cache.MarkUsed(cachedPath, Clock.GetUtcNow().UtcDateTime);
            LoadFromFile(request, cachedPath, TargetDirectory.PersistentDataPath);
            return;
        }
        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        // The path passed on is a base name without the final extension, which is why the success
        // callback loads from DownloadedFileLocation and not from this path. With a null variant,
        // no record of a running download is kept.
        DownloadAndLoad(request, url, AssetsUtility.GetTemporaryBasePathForUrl(url), version, null);
    }

    /// <param name="variant">The configured variant being fetched, or null for a temporary resource.</param>
    private void DownloadAndLoad(AssetRequest request, string url, string path, uint version, AssetsResourceVariant? variant)
    {
        // State and DownloadRequest are set before StartDownload, so CancelDownload can find the
        // request and act on it, and a second load of the variant is refused.
        request.State = AssetRequestState.Downloading;
        if (variant is not null)
            variant.DownloadRequest = request;
        var download = new AssetFileDownloadRequest(url, path, version, Node.timeout);
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress => request.Progress = progress,
            finished =>
            {
                // The variant is released only after LoadFromFile returns. A texture has finished
                // by then, so its handlers still see the variant as downloading, whereas a bundle
                // has normally just been handed to the host's routine. The state is already
                // Loading, so CancelDownload has no effect during this call.
                LoadFromFile(request, finished.DownloadedFileLocation, TargetDirectory.PersistentDataPath);
                if (variant is not null)
                    ClearDownloadRequest(variant, request);
            },
            finished =>
            {
                // Here the variant is released before Finish, so a handler that asks for the
                // resource again can start a new download instead of getting AlreadyDownloading.
                if (variant is not null)
                    ClearDownloadRequest(variant, request);
                request.Error = finished.Error;
                request.StatusCode = finished.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }

    /// <summary>
    /// All files pass through here, whether packed, cached or just downloaded. The request's own
    /// type selects the loader, so a new kind of request needs its own case; without one the state
    /// goes back to Idle and an ArgumentException is raised.
    /// </summary>
    private void LoadFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case TextureRequest texture:
                LoadTextureFile(texture, relativePath, targetDirectory);
                break;
            case BundleRequest bundle:
                // The bundle loader takes a full path, so the relative path is resolved against
                // its directory first.
                StartBundleLoad(bundle, FileUtility.GetGlobalPathToFile(relativePath, targetDirectory));
                break;
            default:
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                break;
        }
    }

    private static void LoadTextureFile(TextureRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        // a downloaded image is read from where its download put it; the plain read of a packed copy's address
        // goes through the package
        var path = request.FileDownloadRequest?.DestinationPath ?? FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        // The path is already complete, hence the Global directory. Null bytes and bytes that
        // cannot be decoded end in the same error, and the null test comes first so that LoadImage
        // is not given null.
        var bytes = FileUtility.ReadBinaryFile(path, TargetDirectory.Global);
        var texture = new Texture2D(2, 2);
        if (bytes is null || !texture.LoadImage(bytes))
        {
            request.Error = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }
        request.LoadedTexture = texture;
        Log.InfoFormat("Loaded Texture from path {0}.", path);
        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
    }

    /// <summary>
    /// The request fails at once both when there is no host service and when the host returns no
    /// routine. LoadBundleFile is an iterator, so creating it does not yet open the file; that
    /// happens when the host takes its first step.
    /// </summary>
    private static void StartBundleLoad(BundleRequest request, string path)
    {
        var host = Core.GetService<IHostService>();
        if (host?.StartRoutine(LoadBundleFile(request, path)) is null)
        {
            request.Error = "Asset bundles are loaded by the host service, which is not running.";
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
        }
    }

    /// <summary>
    /// One step per frame until the engine's bundle load is done, or the framework shuts down: then the bundle is
    /// unloaded and the request finishes without one, successful while its status code is still 0.
    /// </summary>
    private static IEnumerator LoadBundleFile(BundleRequest request, string path)
    {
        var loading = AssetBundle.LoadFromFileAsync(path);
        // The shutdown test sits inside the loop, so a load that is already done takes the normal
        // ending below even while the framework is stopping.
        while (!loading.IsDone)
        {
            if (Core.IsDeinitializing)
            {
                // the bundle being loaded is let go (objects loaded from it stay)
                loading.Abandon(unloadAllLoadedObjects: false);
                request.Progress = 0f;
                request.Bundle = null;
                request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
                yield break;
            }
            // The same Progress field served the download before, so for a bundle that was fetched
            // first the value starts over with the load.
            request.Progress = loading.Progress;
            yield return null;
        }
        // A load can be done and still give no bundle, for example when the same bundle is already
        // loaded, so the result is tested before success is reported.
        request.Bundle = loading.AssetBundle;
        if (request.Bundle is null)
        {
            request.Error = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        }
        else
        {
            request.StatusCode = AssetsRequestStatusCode.Success;
        }
        // The outcome is taken from the status code set just above, which keeps the two in
        // agreement.
        request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
    }
}
