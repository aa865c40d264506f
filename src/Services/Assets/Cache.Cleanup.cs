using Tavrin.FilteredLogger;
using Tavrin.Utility;

namespace Tavrin.Assets;

public static partial class Cache
{
    /// <summary>
    /// The clean-up at service start: temporary files of unfinished downloads go, then every cached resource
    /// file that no configured variant names, then every temporary file unused for longer than
    /// <paramref name="retention"/> before <paramref name="utcNow"/>. Runs before any download starts.
    /// </summary>
    public static void ClearCache(IEnumerable<AssetsResource> resources, TimeSpan retention, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(resources);
        DeletePartFiles(AssetsUtility.ResourcesRelativePath);
        DeletePartFiles(AssetsUtility.TemporaryFilesRelativePath);

        var undefined = GetFilesInDirectory(AssetsUtility.ResourcesRelativePath);
        foreach (var resource in resources)
        {
            if (resource.HasVariants)
            {
                foreach (var variant in resource.variants)
                    undefined.Remove(GetCachedFilePath(AssetsUtility.GetVariantCachePath(resource, variant)));
            }
            else
            {
                undefined.Remove(GetCachedFilePath(AssetsUtility.GetVariantCachePath(resource, resource.defaultVariant)));
            }
        }
        foreach (var path in undefined)
        {
            Log.InfoFormat("Removed undefined assets resource from the cache: {0}", path);
            DeleteFile(path, true);
        }

        foreach (var path in GetFilesInDirectory(AssetsUtility.TemporaryFilesRelativePath))
        {
            if (utcNow - GetLastAccessTimeToFile(path) <= retention)
                continue;
            Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", path);
            DeleteFile(path, false);
        }
    }

    /// <summary>Deletes the temporary files that unfinished downloads and writes left below a folder.</summary>
    public static void DeletePartFiles(string relativePathToSearch)
    {
        var root = FileUtility.GetGlobalPathToFile(relativePathToSearch, TargetDirectory.PersistentDataPath);
        if (!Directory.Exists(root))
            return;
        foreach (var part in Directory.GetFiles(root, "*" + PartFile.Extension, SearchOption.AllDirectories))
            PartFile.TryDelete(part);
    }
}
