using System.Text.Json;

namespace Kestle;

/// <summary>
/// The definitions of the scene list's first scene, parsed on the thread pool while a program starts, for that scene's
/// load to take (once) instead of parsing the file itself on the main thread.
/// </summary>
/// <remarks>
/// A read that fails leaves nothing: the load parses the file and reports what is wrong with it. A load waits for a
/// read still running before it takes the resources' lock, which the read needs to find its files.
/// </remarks>
internal static class SceneReadAhead
{
    private sealed record Parsed(ContentFile File, JsonDocument Document, IReadOnlyList<ObjectDefinition> Definitions);

    private static readonly object gate = new();
    private static Task<Parsed?>? reading;

    /// <summary>Starts reading the first scene of the list at <paramref name="sceneListPath"/>; replaces a read not taken.</summary>
    public static void Start(string sceneListPath)
    {
        var read = Task.Run(() => Read(sceneListPath));
        lock (gate)
        {
            Forget(reading);
            reading = read;
        }
    }

    /// <summary>
    /// The parsed document and definitions of the scene at <paramref name="scenePath"/> when the read ahead was of that
    /// scene; the caller disposes the document. Any other path forgets the read.
    /// </summary>
    public static (JsonDocument Document, IReadOnlyList<ObjectDefinition> Definitions)? Take(string scenePath)
    {
        Task<Parsed?>? read;
        lock (gate)
        {
            read = reading;
            reading = null;
        }
        if (read is null)
            return null;
        var parsed = read.GetAwaiter().GetResult();
        if (parsed is null)
            return null;
        if (Resources.Find(scenePath, jsonOnly: true) != parsed.File)
        {
            parsed.Document.Dispose();
            return null;
        }
        return (parsed.Document, parsed.Definitions);
    }

    /// <summary>Drops a read not taken (the content was reset). For tests and sessions.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            Forget(reading);
            reading = null;
        }
    }

    private static void Forget(Task<Parsed?>? read) =>
        read?.ContinueWith(static done => done.Result?.Document.Dispose(), TaskScheduler.Default);

    private static Parsed? Read(string sceneListPath)
    {
        JsonDocument? document = null;
        try
        {
            if (Resources.Find(sceneListPath, jsonOnly: true) is not { } list)
                return null;
            IReadOnlyList<string> paths;
            using (var listDocument = ContentJson.Parse(list))
                paths = ContentDefinitions.ParseSceneList(list, listDocument.RootElement);
            if (paths.Count == 0 || Resources.Find(paths[0], jsonOnly: true) is not { } file)
                return null;
            document = ContentJson.Parse(file);
            return new Parsed(file, document, ContentDefinitions.ParseScene(file, document.RootElement));
        }
        catch (Exception)
        {
            // Reported by the load, which parses the file again.
            document?.Dispose();
            return null;
        }
    }
}
