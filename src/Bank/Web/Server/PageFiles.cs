using System.Collections.Frozen;
using System.Security.Cryptography;

namespace Bank.Web.Server;

/// <summary>
/// The page's static files, read into memory at start from the folder next to the program and served by exact
/// path. Nothing a request names is ever looked up on the disk.
/// </summary>
internal sealed class PageFiles
{
    private static readonly FrozenDictionary<string, string> ContentTypes = new Dictionary<string, string>
    {
        [".html"] = "text/html; charset=utf-8",
        [".js"] = "text/javascript; charset=utf-8",
        [".css"] = "text/css; charset=utf-8",
        [".svg"] = "image/svg+xml",
        [".png"] = "image/png",
        [".ico"] = "image/x-icon",
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    private readonly FrozenDictionary<string, PageFile> files;

    private PageFiles(FrozenDictionary<string, PageFile> files) => this.files = files;

    /// <summary>The page's folder next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "wwwroot");

    public int Count => files.Count;

    /// <summary>Reads every file of a known type below <paramref name="folder"/>; "/" serves index.html.</summary>
    public static PageFiles Load(string folder)
    {
        var found = new Dictionary<string, PageFile>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (!ContentTypes.TryGetValue(Path.GetExtension(path), out var type))
                continue;
            var relative = "/" + Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            var bytes = File.ReadAllBytes(path);
            var tag = "\"" + Convert.ToHexString(SHA256.HashData(bytes))[..16] + "\"";
            found[relative] = new PageFile(type, bytes, tag);
        }
        if (!found.TryGetValue("/index.html", out var index))
            throw new FileNotFoundException($"The page has no index.html in {folder}.");
        found["/"] = index;
        return new PageFiles(found.ToFrozenDictionary(StringComparer.Ordinal));
    }

    public bool TryGet(string path, out PageFile file) => files.TryGetValue(path, out file!);
}
