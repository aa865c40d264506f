/*
 * Stands in for the remote-assets service so that a test decides when and how each download ends.
 * A request is recorded and then either succeeds at once, if its address is in Cached, or is kept
 * with its callbacks until Succeed or Fail takes it out and calls the matching one. One lock
 * guards both lists, and readers get copies. A callback may ask for the next file before it
 * returns, so requests can arrive from inside Succeed, Fail or another request.
 */
using Tavrin.Assets;

namespace CrossPromo.Tests.Support;

/// <summary>
/// The remote-assets service as the download manager sees it: temporary downloads are recorded and finished by the
/// test (<see cref="Succeed"/>, <see cref="Fail"/>), and addresses in <see cref="Cached"/> succeed inside the call.
/// Thread-safe. The rest of the service is not used and throws.
/// </summary>
public sealed class FakeAssetsService : IAssetsService
{
    /// <summary>
    /// Guards started and pending. The lock can be entered again by the thread that holds it, which
    /// the cached path needs when its callback requests another file.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Downloads that have been asked for and not yet ended, oldest first, with the callbacks that
    /// will report the result.
    /// </summary>
    private readonly List<(string Url, Action<IAssetFileDownloadRequest>? Succeeded, Action<IAssetFileDownloadRequest?>? Failed)> pending = new();

    /// <summary>Addresses already in the cache, with their local files.</summary>
    public Dictionary<string, string> Cached { get; } = new();

    /// <summary>
    /// Only grows, and a retry adds its address again, so the number of entries for an address is
    /// its number of attempts.
    /// </summary>
    private readonly List<string> started = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Started
    {
        // Returns a copy, so a caller can index or compare it while other threads start downloads.
        get { lock (gate) return started.ToArray(); }
    }

    /// <summary>
    /// Addresses of the running downloads at this moment. It is a copy, so with several threads an
    /// address in it may already have ended when the caller uses it.
    /// </summary>
    public IReadOnlyList<string> Pending
    {
        get { lock (gate) return pending.ConvertAll(p => p.Url); }
    }

    /// <summary>
    /// Ready from construction, so a test need not call Initialize, which does nothing.
    /// </summary>
    public bool IsInitialized => true;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    /// <summary>
    /// Ends in one of two ways: a cached address reports success before the call returns, any other
    /// waits for the test. The version is ignored and progress is never reported.
    /// </summary>
    public void DownloadTemporaryResource(string? url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        lock (gate)
        {
            // Recorded before the cache is checked, so cached addresses appear among the starts as
            // well.
            started.Add(url!);
            if (!Cached.TryGetValue(url!, out var local))
            {
                // Nothing is reported yet; the entry stays until Succeed or Fail names this
                // address.
                pending.Add((url!, succeeded, failed));
                return;
            }
            // Runs on the caller's thread with the lock still held. If the manager starts its next
            // file from here, that request enters this method again and is recorded after this
            // one.
            succeeded?.Invoke(new FakeDownload(url!, local));
        }
    }

    /// <summary>Finishes the download of <paramref name="url"/> with a local file named after it.</summary>
    public void Succeed(string url) => Take(url).Succeeded?.Invoke(new FakeDownload(url, "/cache/" + Path.GetFileName(url)));

    /// <summary>
    /// Reports the failure with a request object whose local path is empty, not with null. The
    /// address leaves the pending list first, so a retry can add it again.
    /// </summary>
    public void Fail(string url) => Take(url).Failed?.Invoke(new FakeDownload(url, ""));

    /// <summary>
    /// Removes a running download and hands its callbacks to the caller, which invokes them after
    /// the lock is released. This matters with several threads: the manager calls in here while
    /// holding its own lock, so a callback made under this one could take the two locks in the
    /// opposite order and deadlock.
    /// </summary>
    private (string Url, Action<IAssetFileDownloadRequest>? Succeeded, Action<IAssetFileDownloadRequest?>? Failed) Take(string url)
    {
        lock (gate)
        {
            // Finds the oldest entry if an address is pending more than once.
            var index = pending.FindIndex(p => p.Url == url);
            // Fails the test when the address is not running, for example when it was never
            // started or has already ended. The test with many threads catches this exception when
            // two workers pick the same file.
            Assert.True(index >= 0, $"No download of {url} is running.");
            var item = pending[index];
            // Finding and removing happen under one lock, so of two threads naming the same entry
            // only one gets its callbacks and a download ends once.
            pending.RemoveAt(index);
            return item;
        }
    }

    /// <summary>
    /// The members from here on throw, so a test fails at the call if the code under test begins to
    /// use another part of the service.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => throw new NotSupportedException();
    public List<string> GetDefaultVariants() => throw new NotSupportedException();
    public bool IsDownloadingResource(string resourceIdentifier) => throw new NotSupportedException();
    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => throw new NotSupportedException();
    public AssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void CancelDownload(string resourceIdentifier) => throw new NotSupportedException();
    public void CancelDownload(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public bool IsResourceUpToDate(string resourceIdentifier) => throw new NotSupportedException();
    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void DeleteCachedResource(string resourceIdentifier) => throw new NotSupportedException();
    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
    /// <summary>
    /// The manager is not expected to check for a cached file beforehand; it learns of one from the
    /// success callback of DownloadTemporaryResource.
    /// </summary>
    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion) => throw new NotSupportedException();
    public void DeleteTemporaryResource(string url) => throw new NotSupportedException();
    public string GetCachedResourcePath(string resourceIdentifier) => throw new NotSupportedException();
    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public string? GetCachedTemporaryResourcePath(string url) => throw new NotSupportedException();
    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) => throw new NotSupportedException();
    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) => throw new NotSupportedException();
    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) => throw new NotSupportedException();
    public bool IsBundleUpToDate(string resourceIdentifier) => throw new NotSupportedException();
    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) => throw new NotSupportedException();
    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) => throw new NotSupportedException();
    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) => throw new NotSupportedException();
    public void DeleteCachedBundle(string resourceIdentifier) => throw new NotSupportedException();
    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => throw new NotSupportedException();
    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo = null, Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) => throw new NotSupportedException();
}
