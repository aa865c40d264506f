namespace Kestle;

/// <summary>
/// A content file that cannot be loaded: not JSON, an unknown or ambiguous type, an unknown field, a value that
/// does not fit, a bad enum name or a reference to nothing. The message names the file and the object's path,
/// e.g. "content/Scenes/Main.json: /Bank/Counter/Safe: unknown field 'capacty' on StorageComponent".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string problem, Exception? innerException = null)
        : base(objectPath is null ? $"{file}: {problem}" : $"{file}: {objectPath}: {problem}", innerException)
    {
        File = file;
        ObjectPath = objectPath;
        Problem = problem;
    }

    /// <summary>The file, as its content root's folder name and the path below it ("content/Items/Cash.json").</summary>
    public string File { get; }

    /// <summary>The object's path in the file ("/Bank/Counter/Safe"), or null for problems of the file as a whole.</summary>
    public string? ObjectPath { get; }

    /// <summary>The problem alone, without file and path.</summary>
    public string Problem { get; }
}
