namespace Tavrin.Serialization.Json;

/// <summary>Malformed JSON text.</summary>
public class InvalidJsonFormatException : Exception
{
    public InvalidJsonFormatException()
    {
    }

    public InvalidJsonFormatException(string message)
        : base(message)
    {
    }

    public InvalidJsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>
    /// The "/"-joined keys of the members that enclose the fault, outermost first ("" at the top level); null when
    /// the parser did not record it.
    /// </summary>
    public string? Path { get; set; }
}
