/*
 * Gives the container tests a class that can fill the assets role without any asset handling.
 * Start and stop come from RecordingService, which journals them under the concrete class name,
 * while the IAssetsService members throw NotSupportedException, so a test that strays into asset
 * work fails at that call instead of going on with an invented answer. The class is abstract
 * because its subclasses, FakeAssetsService and SelfDependentAssetsService, differ just in whether
 * they declare a required list, and that list decides how the container sorts them.
 */
using Tavrin.Assets;

namespace Services.Tests.Initialization.Doubles;

/// <summary>An assets role double for the container tests: it records its start and stop and does nothing else.</summary>
public abstract class RecordingAssetsService : RecordingService, IAssetsService
{
    /// <summary>
    /// Throws instead of ignoring the variant, since a silently dropped variant would look to the
    /// caller like one that was stored.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => throw new NotSupportedException();
    public List<string> GetDefaultVariants() => throw new NotSupportedException();
    /// <summary>
    /// Neither answer would be neutral: true could make a caller wait for a download that does not
    /// exist, and false could make it begin one.
    /// </summary>
    public bool IsDownloadingResource(string resourceIdentifier) => throw new NotSupportedException();
    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    /// <summary>
    /// Null is a legal result in this signature, so returning it would pass for a real answer;
    /// throwing cannot be mistaken for one.
    /// </summary>
    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => throw new NotSupportedException();
    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void CancelDownload(string resourceIdentifier) => throw new NotSupportedException();
    public void CancelDownload(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    /// <summary>
    /// Returning true would claim a cached file that this double does not have.
    /// </summary>
    public bool IsResourceUpToDate(string resourceIdentifier) => throw new NotSupportedException();
    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void DeleteCachedResource(string resourceIdentifier) => throw new NotSupportedException();
    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    /// <summary>
    /// Throws within the call itself, so neither succeeded nor failed is invoked. A call made
    /// through IAssetsService takes its default arguments from the interface, not from the ones
    /// written here.
    /// </summary>
    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
    /// <summary>
    /// With two strings the compiler picks this overload, but a bare null as second argument fits
    /// both this one and the shorter one and does not compile without a cast.
    /// </summary>
    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
    /// <summary>
    /// Unlike the named-resource downloads, this one has no default callbacks, accepts a null url
    /// and lets failed receive a null request.
    /// </summary>
    public void DownloadTemporaryResource(string? url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) => throw new NotSupportedException();
    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion) => throw new NotSupportedException();
    public void DeleteTemporaryResource(string url) => throw new NotSupportedException();
    public string GetCachedResourcePath(string resourceIdentifier) => throw new NotSupportedException();
    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public string? GetCachedTemporaryResourcePath(string url) => throw new NotSupportedException();
    /// <summary>
    /// Throws before a request object exists, so a caller has nothing to poll and ended is not
    /// invoked.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) => throw new NotSupportedException();
    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) => throw new NotSupportedException();
    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) => throw new NotSupportedException();
    public bool IsBundleUpToDate(string resourceIdentifier) => throw new NotSupportedException();
    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    /// <summary>
    /// Bundles follow the same pattern as textures: no request is returned and no callback runs.
    /// </summary>
    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) => throw new NotSupportedException();
    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) => throw new NotSupportedException();
    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) => throw new NotSupportedException();
    public void DeleteCachedBundle(string resourceIdentifier) => throw new NotSupportedException();
    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
}
