/*
 * Holds the service's configuration and lifetime, along with the lookups that the download and
 * load methods share. Public calls take identifiers, which GetResource and then GetDefaultVariant
 * or GetVariant turn into a variant object; that object's DownloadRequest records a running
 * download for the status and cancel methods. Initialize must run first, because Node throws
 * without a configuration, and it also removes entries with unusable cache paths from the node in
 * place. Default variants are to be added after the start, since Initialize begins with an empty
 * list.
 */
using Tavrin.FilteredLogger;
using Tavrin.Utility;

namespace Tavrin.Assets;

/// <summary>
/// The remote-assets service: configured resources and temporary resources fetched into the on-disk cache
/// (<see cref="Cache"/>), and loaded as textures or asset bundles. Its start reads the "CoreAssets" node and
/// cleans the cache; its stop cancels running downloads. Main thread; downloads post their events there.
/// </summary>
[RequiredServices]
public sealed partial class AssetsService : CoreService, IAssetsService
{
    private AssetsConfigNode? configNode;
    /// <summary>
    /// Identifiers that GetDefaultVariant accepts when the caller names no variant. Their order
    /// here does not matter, and a duplicate changes nothing.
    /// </summary>
    private List<string> defaultVariants = new();

    /// <summary>The clock that dates the cache's clean-up and marks cached files as used.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The node read at start; null before the start and after the stop.</summary>
    public AssetsConfigNode? ConfigNode => configNode;

    /// <summary>
    /// Without a Config a fresh AssetsConfigNode is used, so the service still starts. Refused
    /// names are removed before ClearCache, which therefore gets only entries whose cache path can
    /// be built.
    /// </summary>
    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey) ?? new AssetsConfigNode();
        RefuseNamesOutsideTheCache(configNode);
        defaultVariants = new List<string>();
        Cache.ClearCache(configNode.resources, configNode.TemporaryResourcesRetention, Clock.GetUtcNow().UtcDateTime);
    }

    /// <summary>
    /// Variants are cancelled by name, so clearing the defaults first does no harm. The node is
    /// dropped last because each CancelDownload call still looks its resource up through Node.
    /// </summary>
    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        foreach (var resource in Node.resources)
        {
            if (resource.HasVariants)
            {
                foreach (var variant in resource.variants)
                {
                    if (variant.IsDownloading)
                        CancelDownload(resource.identifier, variant.identifier);
                }
            }
            else if (resource.defaultVariant.IsDownloading)
            {
                CancelDownload(resource.identifier);
            }
        }
        configNode = null;
    }

    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// Hands out the live list, so changes made by the caller affect later lookups. After another
    /// Initialize, a list obtained earlier is no longer the one in use.
    /// </summary>
    public List<string> GetDefaultVariants() => defaultVariants;

    public bool IsDownloadingResource(string resourceIdentifier) => GetDefaultVariant(resourceIdentifier).IsDownloading;

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) =>
        GetVariant(resourceIdentifier, variantIdentifier).IsDownloading;

    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => GetDefaultVariant(resourceIdentifier).DownloadRequest;

    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) =>
        GetVariant(resourceIdentifier, variantIdentifier).DownloadRequest;

    /// <summary>
    /// Acts only in the Downloading state; a request that has moved on to Loading runs to its end.
    /// The variant's DownloadRequest is not cleared here but by the callbacks of the download. A
    /// missing request is only logged, while an unknown resource throws.
    /// </summary>
    public void CancelDownload(string resourceIdentifier)
    {
        var request = GetDefaultVariant(resourceIdentifier).DownloadRequest;
        if (request is null)
        {
            Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resourceIdentifier);
            return;
        }
        if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    public void CancelDownload(string resourceIdentifier, string variantIdentifier)
    {
        var request = GetVariant(resourceIdentifier, variantIdentifier).DownloadRequest;
        if (request is null)
        {
            Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resourceIdentifier, variantIdentifier);
            return;
        }
        if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    /// <summary>
    /// True for a current packed copy as well as a cached one. A file that exists only at the
    /// legacy path does not count until a download or load call has moved it.
    /// </summary>
    public bool IsResourceUpToDate(string resourceIdentifier)
    {
        var resource = GetResource(resourceIdentifier);
        return IsUpToDate(resource, GetDefaultVariant(resource));
    }

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier)
    {
        var resource = GetResource(resourceIdentifier);
        return IsUpToDate(resource, GetVariant(resource, variantIdentifier));
    }

    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier);

    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// Removes the cached file only. A packed copy stays, so IsResourceUpToDate can still return
    /// true afterwards.
    /// </summary>
    public void DeleteCachedResource(string resourceIdentifier)
    {
        var resource = GetResource(resourceIdentifier);
        Cache.DeleteFile(Cache.GetCachedFilePath(AssetsUtility.GetVariantCachePath(resource, GetDefaultVariant(resource))), true);
    }

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier)
    {
        var resource = GetResource(resourceIdentifier);
        Cache.DeleteFile(Cache.GetCachedFilePath(AssetsUtility.GetVariantCachePath(resource, GetVariant(resource, variantIdentifier))), true);
    }

    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier);

    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCachedResource(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// Builds the path of the cached file without comparing versions, and gives the cache path even
    /// when loading would choose the packed copy.
    /// </summary>
    public string GetCachedResourcePath(string resourceIdentifier)
    {
        var resource = GetResource(resourceIdentifier);
        return FileUtility.GetGlobalPathToFile(Cache.GetCachedFilePath(AssetsUtility.GetVariantCachePath(resource, GetDefaultVariant(resource))), TargetDirectory.PersistentDataPath);
    }

    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier)
    {
        var resource = GetResource(resourceIdentifier);
        return FileUtility.GetGlobalPathToFile(Cache.GetCachedFilePath(AssetsUtility.GetVariantCachePath(resource, GetVariant(resource, variantIdentifier))), TargetDirectory.PersistentDataPath);
    }

    // A resource or variant whose cache path would leave the cache folder is left out, alone.
    private static void RefuseNamesOutsideTheCache(AssetsConfigNode node) =>
        node.resources.RemoveAll(resource =>
        {
            // Without variants only the default variant is in use, so its path decides about the
            // whole resource.
            if (!resource.HasVariants)
                return IsRefused(resource, resource.defaultVariant, resource.identifier);
            resource.variants.RemoveAll(variant => IsRefused(resource, variant, variant.identifier));
            // A resource that has lost its last variant must go too: HasVariants would turn false
            // and lookups would fall back to defaultVariant, whose path was not checked. With one
            // bad variant out of three, the resource stays with two.
            return resource.variants.Count == 0;
        });

    /// <summary>
    /// Builds the cache path only to see whether it is rejected and discards the result. Just
    /// ArgumentException and its subclasses count as a refusal; any other exception leaves
    /// Initialize.
    /// </summary>
    private static bool IsRefused(AssetsResource resource, AssetsResourceVariant variant, string name)
    {
        try
        {
            AssetsUtility.GetVariantCachePath(resource, variant);
            return false;
        }
        catch (ArgumentException failure)
        {
            Log.ErrorFormat("Refused the assets resource '{0}': {1}", name, failure.Message);
            return true;
        }
    }

    /// <summary>
    /// Guards against use before the start or after the stop, when configNode is null.
    /// </summary>
    private AssetsConfigNode Node =>
        configNode ?? throw new InvalidOperationException("The assets service is not initialized.");

    /// <summary>
    /// The match is exact and case-sensitive, and the first of several resources with the same
    /// identifier wins.
    /// </summary>
    private AssetsResource GetResource(string resourceIdentifier) =>
        Node.resources.FirstOrDefault(resource => resource.identifier == resourceIdentifier)
        ?? throw new ArgumentException($"Could not find resource named \"{resourceIdentifier}\" in Assets config.", nameof(resourceIdentifier));

    private AssetsResourceVariant GetDefaultVariant(string resourceIdentifier) => GetDefaultVariant(GetResource(resourceIdentifier));

    /// <summary>
    /// The order of the resource's variants decides, not the order in which defaults were added:
    /// with variants "a", "b" and defaults "b", "a", the result is "a". If no variant is a default
    /// this throws, and so does every public method that relies on it.
    /// </summary>
    private AssetsResourceVariant GetDefaultVariant(AssetsResource resource)
    {
        if (!resource.HasVariants)
            return resource.defaultVariant;
        return resource.variants.FirstOrDefault(variant => defaultVariants.Contains(variant.identifier))
            ?? throw new ArgumentException($"Resource with identifier \"{resource.identifier}\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    private AssetsResourceVariant GetVariant(string resourceIdentifier, string variantIdentifier) =>
        GetVariant(GetResource(resourceIdentifier), variantIdentifier);

    /// <summary>
    /// Searches the named variants only, so a resource without variants throws here for any
    /// identifier; its defaultVariant is reached through GetDefaultVariant.
    /// </summary>
    private static AssetsResourceVariant GetVariant(AssetsResource resource, string variantIdentifier) =>
        resource.variants.FirstOrDefault(variant => variant.identifier == variantIdentifier)
        ?? throw new ArgumentException($"Variant with identifier \"{variantIdentifier}\" does not exist in \"{resource.identifier}\" resource.", nameof(variantIdentifier));

    private AssetsServerConfig GetServer(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.customServerConfig.url) ? Node.serverConfig : variant.customServerConfig;

    /// <summary>
    /// The packed copy is tested first, and when it is current the cache is not consulted.
    /// </summary>
    private static bool IsUpToDate(AssetsResource resource, AssetsResourceVariant variant) =>
        IsPackedCopyUpToDate(variant) || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion);

    /// <summary>
    /// A required version of 2 accepts a packed 2 or 3 but not 1. The file check comes last, so
    /// storage is touched only when the configured path and version already fit.
    /// </summary>
    private static bool IsPackedCopyUpToDate(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath)
        && variant.versionInStreamingAssets >= variant.requiredVersion
        && FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);

    /// <summary>
    /// The text starts with a space because log messages append it directly after the quoted
    /// resource name; without a variant name it adds nothing.
    /// </summary>
    private static string VariantText(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? "" : $" variant \"{variant.identifier}\"";
}
