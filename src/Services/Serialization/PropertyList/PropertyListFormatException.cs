namespace Tavrin.Serialization.PropertyList;

/// <summary>Text that is not a property list this reader accepts; the message names the line and what was wrong.</summary>
public sealed class PropertyListFormatException : Exception
{
    public PropertyListFormatException(string message)
        : base(message)
    {
    }

    public PropertyListFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
