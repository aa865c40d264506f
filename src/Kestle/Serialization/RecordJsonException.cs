namespace Kestle;

/// <summary>Malformed JSON text, or a value that does not fit its field, met by <see cref="RecordJson"/>.</summary>
public sealed class RecordJsonException : Exception
{
    public RecordJsonException(string message, string? fieldPath = null, Exception? innerException = null)
        : base(message, innerException) => FieldPath = fieldPath;

    /// <summary>The field the problem is in, e.g. "SkinsList[2].AdsWatched"; null for text that is not JSON at all.</summary>
    public string? FieldPath { get; }
}
