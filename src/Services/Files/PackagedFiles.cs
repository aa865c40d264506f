using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Tavrin.Utility;

/// <summary>
/// Read access to the files packed inside the installed package, addressed as "jar:file://{package}!/{entry}".
/// The package is a zip archive (an installed phone package is one); a folder in its place serves as an
/// unpacked package, as on a development machine. A package split into parts keeps its packed files in
/// "base.apk", so an entry missing from the named package is looked for there once more.
/// </summary>
public static partial class PackagedFiles
{
    private const string JarPrefix = "jar:file://";
    private const string EntrySeparator = "!/";

    /// <summary>Whether the path is an address inside the package ("jar:file://...!/...").</summary>
    public static bool IsPackagedAddress(string path) =>
        path.StartsWith(JarPrefix, StringComparison.Ordinal) && path.Contains(EntrySeparator, StringComparison.Ordinal);

    /// <summary>Whether the packed file exists and is not empty.</summary>
    public static bool Exists(string address)
    {
        using var reader = OpenText(address);
        return reader is not null && reader.Read() >= 0;
    }

    /// <summary>The packed file as UTF-8 text, each line followed by a line break; null when it does not exist.</summary>
    public static string? ReadText(string address)
    {
        using var reader = OpenText(address);
        if (reader is null)
            return null;
        var text = new StringBuilder();
        while (reader.ReadLine() is { } line)
            text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>The packed file's bytes; null when it does not exist.</summary>
    public static byte[]? ReadBytes(string address)
    {
        using var stream = Open(address);
        if (stream is null)
            return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The address with the package's file name replaced by "base", as in a split package.</summary>
    public static string ToSplitPackageAddress(string address) => PackageName().Replace(address, "base", 1);

    private static StreamReader? OpenText(string address)
    {
        var stream = Open(address);
        return stream is null ? null : new StreamReader(stream, Encoding.UTF8);
    }

    private static Stream? Open(string address) => TryOpen(address) ?? TryOpen(ToSplitPackageAddress(address));

    private static Stream? TryOpen(string address)
    {
        if (!address.StartsWith(JarPrefix, StringComparison.Ordinal))
            return null;
        var separator = address.IndexOf(EntrySeparator, JarPrefix.Length, StringComparison.Ordinal);
        if (separator < 0)
            return null;
        var package = address[JarPrefix.Length..separator];
        var entry = address[(separator + EntrySeparator.Length)..];
        try
        {
            if (Directory.Exists(package))
                return OpenUnpacked(package, entry);
            if (!File.Exists(package))
                return null;
            return OpenEntry(package, entry);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private static Stream? OpenUnpacked(string package, string entry)
    {
        var root = Path.GetFullPath(package);
        var file = Path.GetFullPath(Path.Combine(root, entry));
        // an entry name must not reach outside the package
        if (!file.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(file) ? File.OpenRead(file) : null;
    }

    private static Stream? OpenEntry(string package, string entry)
    {
        using var archive = ZipFile.OpenRead(package);
        var found = archive.GetEntry(entry);
        if (found is null)
            return null;
        // copied out so that the archive is closed at once
        using var packed = found.Open();
        var copy = new MemoryStream();
        packed.CopyTo(copy);
        copy.Position = 0;
        return copy;
    }

    [GeneratedRegex(@"(?<=\/)([A-Za-z0-9_\.]*)(?=\.apk)")]
    private static partial Regex PackageName();
}
