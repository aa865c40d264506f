using System.Text;
using Tavrin.Utility;
using Tavrin.Web;

namespace Tavrin.Assets;

/// <summary>
/// Paths of the asset cache, relative to the persistent data folder: "AssetBundles" for configured resources
/// and "Temp" for temporary resources fetched by URL. No name taken from a URL or the configuration can make a
/// path leave its folder.
/// </summary>
public static class AssetsUtility
{
    public const string ResourcesRelativePath = "AssetBundles";
    public const string TemporaryFilesRelativePath = "Temp";

    private const int MaxNameLength = 80;

    /// <summary>"AssetBundles" joined with the relative path, a leading "/" dropped.</summary>
    /// <exception cref="ArgumentException">The path would leave the folder.</exception>
    public static string GetFilePathInCache(string relativePath)
    {
        var inside = TrimLeadingSlash(relativePath ?? "");
        EnsureStaysInside(inside);
        return FileUtility.CombinePath(ResourcesRelativePath, inside);
    }

    /// <summary>The variant cache path: "AssetBundles/{resource}", then "/{variant}" when the variant has a name.</summary>
    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(variant);
        var relative = string.IsNullOrEmpty(variant.identifier)
            ? resource.identifier
            : FileUtility.CombinePath(resource.identifier, variant.identifier);
        return GetFilePathInCache(relative);
    }

    /// <summary>The older cache path of a variant: "AssetBundles" joined with its server path.</summary>
    public static string GetLegacyVariantCachePath(AssetsResourceVariant variant) => GetFilePathInCache(variant.serverRelativePath);

    /// <summary>As <see cref="GetLegacyVariantCachePath"/>; null when the server path would name a file outside the cache.</summary>
    public static string? TryGetLegacyVariantCachePath(AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        var inside = TrimLeadingSlash(variant.serverRelativePath ?? "");
        return LeavesFolder(inside) ? null : FileUtility.CombinePath(ResourcesRelativePath, inside);
    }

    /// <summary>
    /// "Temp/{file name}_{hash}": the URL's file name without extension and the URL's stable hash. Without
    /// metadata that is the path; with it, the path of the cached file (its recorded extension added).
    /// </summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        var basePath = GetTemporaryBasePathForUrl(url);
        metadata = Cache.LoadFileMeta(basePath + Cache.MetaExtension, TargetDirectory.PersistentDataPath);
        return metadata is null ? basePath : basePath + metadata.fileExtension;
    }

    public static string GetTemporaryCachePathForUrl(string url) => GetTemporaryCachePathForUrl(url, out _);

    /// <summary>The path of a URL's file before any extension is added; its metadata is this path + ".meta".</summary>
    public static string GetTemporaryBasePathForUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var name = SafeFileName(Path.GetFileNameWithoutExtension(UrlFileName.Of(url)));
        return TemporaryFilesRelativePath + "/" + name + "_" + StableHash(url).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The base address without trailing "/" characters, "/", the relative address without leading ones.</summary>
    /// <exception cref="ArgumentException">An empty base address.</exception>
    public static string CombineUri(string baseUri, string relativeUri)
    {
        if (string.IsNullOrEmpty(baseUri))
            throw new ArgumentException("Server url cannot be empty.", nameof(baseUri));
        return baseUri.TrimEnd('/') + "/" + (relativeUri ?? "").TrimStart('/');
    }

    /// <summary>32-bit FNV-1a of the text's UTF-8 bytes: the same in every run, so it can name files.</summary>
    public static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var value in Encoding.UTF8.GetBytes(text))
        {
            hash ^= value;
            hash *= 16777619u;
        }
        return hash;
    }

    private static string TrimLeadingSlash(string path) => path.StartsWith('/') ? path[1..] : path;

    private static void EnsureStaysInside(string relativePath)
    {
        if (HasParentSegment(relativePath))
            throw new ArgumentException($"The cache path '{relativePath}' leaves the cache folder.", nameof(relativePath));
        if (Path.IsPathRooted(relativePath))
            throw new ArgumentException($"The cache path '{relativePath}' is not relative.", nameof(relativePath));
    }

    private static bool LeavesFolder(string relativePath) => HasParentSegment(relativePath) || Path.IsPathRooted(relativePath);

    private static bool HasParentSegment(string relativePath) => Array.IndexOf(relativePath.Split('/', '\\'), "..") >= 0;

    // A URL's name part becomes one file name: no separators or characters the file system refuses, and short
    // enough that the hash and an extension still fit.
    private static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (var character in name)
        {
            if (safe.Length == MaxNameLength)
                break;
            safe.Append(character == '\\' || Array.IndexOf(invalid, character) >= 0 ? '_' : character);
        }
        return safe.ToString();
    }
}
