using System.Security.Cryptography;

namespace Tavrin.Utility;

/// <summary>
/// Temporary siblings that a write fills before renaming them over their target, so that the target holds
/// either its old or its whole new content. A crash can leave one behind; it is never read.
/// </summary>
public static class PartFile
{
    /// <summary>The extension of every temporary sibling.</summary>
    public const string Extension = ".part";

    /// <summary>A fresh temporary sibling of <paramref name="path"/>: "{path}.{8 hex digits}.part".</summary>
    public static string NewPathFor(string path) =>
        path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant() + Extension;

    /// <summary>Deletes a temporary sibling; a failure leaves it for a later clean-up.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // left for a later clean-up
        }
    }
}
