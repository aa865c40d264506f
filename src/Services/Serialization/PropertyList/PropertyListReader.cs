using System.Globalization;
using System.Text;
using System.Xml;

namespace Tavrin.Serialization.PropertyList;

/// <summary>
/// Reads XML property lists into plain values: <c>dict</c> becomes a <see cref="PropertyListDictionary"/>,
/// <c>array</c> a list of values, <c>string</c> text, <c>integer</c> a long, <c>real</c> a double, <c>true</c>/<c>false</c>
/// a bool, <c>date</c> a UTC <see cref="DateTime"/> and <c>data</c> bytes.
/// </summary>
/// <remarks>
/// A document type declaration is skipped unread: no DTD is processed and no external entity is resolved, so the
/// text can reach nothing outside itself. Binary property lists, unknown elements, a key without a value, a
/// repeated key and nesting deeper than <see cref="MaxDepth"/> are refused with a
/// <see cref="PropertyListFormatException"/> naming the line.
/// </remarks>
public static class PropertyListReader
{
    public const int MaxDepth = 128;

    private static readonly byte[] BinaryMagic = "bplist"u8.ToArray();

    /// <summary>Parses UTF-8 (or self-declared) bytes; the root value, or null for an empty <c>plist</c> element.</summary>
    public static object? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(BinaryMagic))
            throw new PropertyListFormatException("Binary property lists are not supported; save the list as XML.");
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        return Parse(XmlReader.Create(stream, Settings()));
    }

    /// <summary>Parses XML text; the root value, or null for an empty <c>plist</c> element.</summary>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.StartsWith("bplist", StringComparison.Ordinal))
            throw new PropertyListFormatException("Binary property lists are not supported; save the list as XML.");
        return Parse(XmlReader.Create(new StringReader(text), Settings()));
    }

    /// <summary>The root dictionary of a list, or null when its root is another kind of value.</summary>
    public static PropertyListDictionary? ParseDictionary(ReadOnlySpan<byte> bytes) => Parse(bytes) as PropertyListDictionary;

    /// <summary>
    /// The text form of a value: text as it stands, numbers in the invariant culture, "true"/"false", dates in
    /// ISO 8601, data as base64; empty for null, a list or a dictionary.
    /// </summary>
    public static string TextOf(object? value) => value switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        DateTime t => t.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        byte[] data => Convert.ToBase64String(data),
        _ => "",
    };

    private static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = true,
    };

    private static object? Parse(XmlReader reader)
    {
        using (reader)
        {
            try
            {
                reader.MoveToContent();
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "plist")
                    throw Fault(reader, $"the root element is <{reader.Name}>, not <plist>");
                object? root = null;
                if (!reader.IsEmptyElement)
                {
                    reader.Read();
                    if (reader.NodeType == XmlNodeType.Element)
                        root = ReadValue(reader, 1);
                    if (reader.NodeType != XmlNodeType.EndElement || reader.Name != "plist")
                        throw Fault(reader, "<plist> holds more than one value");
                }
                while (reader.Read())
                {
                    if (reader.NodeType is XmlNodeType.Element or XmlNodeType.Text)
                        throw Fault(reader, "content follows </plist>");
                }
                return root;
            }
            catch (XmlException e)
            {
                throw new PropertyListFormatException($"Malformed property list at line {e.LineNumber}: {e.Message}", e);
            }
            catch (ArgumentException e)
            {
                // The XML reader throws these, not an XmlException, for some undecodable bytes in the declaration.
                var line = (reader as IXmlLineInfo)?.LineNumber ?? 0;
                throw new PropertyListFormatException($"Malformed property list at line {line}: the text cannot be decoded ({e.Message})", e);
            }
        }
    }

    /// <summary>Reads the element at the reader and leaves the reader on the node after it.</summary>
    private static object? ReadValue(XmlReader reader, int depth)
    {
        if (depth > MaxDepth)
            throw Fault(reader, $"values nest deeper than {MaxDepth} levels");
        var name = reader.Name;
        switch (name)
        {
            case "dict":
                return ReadDictionary(reader, depth);
            case "array":
                return ReadArray(reader, depth);
            case "true":
            case "false":
                if (!reader.IsEmptyElement)
                    ReadText(reader);
                else
                    reader.Read();
                return name == "true";
        }
        var line = LineOf(reader);
        var text = ReadText(reader);
        switch (name)
        {
            case "string":
                return text;
            case "integer":
                return long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer)
                    ? integer
                    : throw new PropertyListFormatException($"Malformed property list at line {line}: '{text}' is not an integer");
            case "real":
                return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var real)
                    ? real
                    : throw new PropertyListFormatException($"Malformed property list at line {line}: '{text}' is not a real number");
            case "date":
                return DateTime.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
                    ? date
                    : throw new PropertyListFormatException($"Malformed property list at line {line}: '{text}' is not a date");
            case "data":
                try
                {
                    return Convert.FromBase64String(string.Concat(text.Where(c => !char.IsWhiteSpace(c))));
                }
                catch (FormatException)
                {
                    throw new PropertyListFormatException($"Malformed property list at line {line}: the data is not base64");
                }
            default:
                throw new PropertyListFormatException($"Malformed property list at line {line}: unknown element <{name}>");
        }
    }

    private static PropertyListDictionary ReadDictionary(XmlReader reader, int depth)
    {
        var result = new PropertyListDictionary();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return result;
        }
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "key")
                throw Fault(reader, "a <dict> entry does not start with <key>");
            var line = LineOf(reader);
            var key = ReadText(reader);
            if (reader.NodeType != XmlNodeType.Element)
                throw new PropertyListFormatException($"Malformed property list at line {line}: the key '{key}' has no value");
            if (result.ContainsKey(key))
                throw new PropertyListFormatException($"Malformed property list at line {line}: the key '{key}' appears twice");
            result.Add(key, ReadValue(reader, depth + 1));
        }
        reader.Read();
        return result;
    }

    private static List<object?> ReadArray(XmlReader reader, int depth)
    {
        var result = new List<object?>();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return result;
        }
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType != XmlNodeType.Element)
                throw Fault(reader, "an <array> holds text outside its values");
            result.Add(ReadValue(reader, depth + 1));
        }
        reader.Read();
        return result;
    }

    /// <summary>The text of a simple element; refuses child elements. Leaves the reader after the element.</summary>
    private static string ReadText(XmlReader reader)
    {
        var name = reader.Name;
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return "";
        }
        var text = new StringBuilder();
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
                text.Append(reader.Value);
            else if (reader.NodeType == XmlNodeType.EntityReference)
                throw Fault(reader, $"the entity '&{reader.Name};' is not defined");
            else
                throw Fault(reader, $"<{name}> holds <{reader.Name}>, not text");
            reader.Read();
        }
        reader.Read();
        return text.ToString();
    }

    private static int LineOf(XmlReader reader) => reader is IXmlLineInfo info ? info.LineNumber : 0;

    private static PropertyListFormatException Fault(XmlReader reader, string what) =>
        new($"Malformed property list at line {LineOf(reader)}: {what}");
}
