/*
 * Reads JSON text into property trees in one pass and writes trees back as compact text. Parse is
 * a state machine that handles one structure per call and calls itself for each nested bracket;
 * the outermost call stands outside the document and returns the structure it meets. Scalars are
 * collected character by character and stored through MakeProperty and Add when the next comma or
 * closing bracket arrives. One path list is shared by the whole recursion, so an error can name
 * the members around it. Running out of text is not an error in Parse, which reports it through
 * its closed result; ParseDocument turns that into an exception.
 */
using System.Globalization;
using System.Text;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

/// <summary>
/// The character-level JSON reader into <see cref="PropertyTree"/>s and the compact writer back. Objects become
/// trees keyed by member name, arrays trees with <see cref="PropertyTree.HasSequentialLayout"/> keyed "0", "1", …;
/// scalars are <see cref="JsonProperty"/> entries, nested structures sub-trees.
/// </summary>
public static class JsonParser
{
    /// <summary>Nesting deeper than this is refused, so hostile text cannot exhaust the stack.</summary>
    public const int MaxDepth = 512;

    /// <summary>Keys kept in <see cref="InvalidJsonFormatException.Path"/> at most; deeper levels show as "...".</summary>
    private const int MaxPathKeys = 16;

    /// <summary>
    /// Parses one structure of <paramref name="json"/> from <paramref name="start"/>. <paramref name="end"/> gets
    /// the index of the bracket that closed it, or stays <paramref name="start"/> when the text ends first.
    /// Text after the top-level structure is not read.
    /// </summary>
    /// <exception cref="InvalidJsonFormatException">The text is malformed.</exception>
    public static PropertyTree ParseJsonToPropertyTree(string? json, int start, out int end) =>
        Parse(json, start, out end, out _, 0, new List<string>());

    /// <summary>
    /// Parses a whole document. Unlike <see cref="ParseJsonToPropertyTree"/>, a document whose outer structure is
    /// opened but never closed (a text cut short) is an error instead of the part before the cut.
    /// </summary>
    /// <exception cref="InvalidJsonFormatException">The text is malformed or cut short; its <see cref="InvalidJsonFormatException.Path"/> names where.</exception>
    public static PropertyTree ParseDocument(string? json)
    {
        // Parse leaves the keys of unclosed structures in this list, which is how a cut is
        // located: for {"a":{"b":1 it still holds "a".
        var path = new List<string>();
        var tree = Parse(json, 0, out _, out var closed, 0, path);
        // Blank text opens nothing, so it passes as an empty tree instead of counting as cut
        // short.
        if (!closed && json is not null && OpensStructure(json))
        {
            throw new InvalidJsonFormatException(
                $"JSON error at '{json.Length}' '{Excerpt(json, Math.Max(0, json.Length - 1))}': The text ends before its outer structure is closed.")
            {
                Path = JoinPath(path, null),
            };
        }
        return tree;
    }

    /// <summary>
    /// Reads from just after an opening bracket, or from the start of the text in the outermost
    /// call. On success end is the index of the closing bracket, from which the caller goes on.
    /// </summary>
    private static PropertyTree Parse(string? json, int start, out int end, out bool closed, int depth, List<string> path)
    {
        end = start;
        closed = false;
        var tree = new PropertyTree();
        if (string.IsNullOrEmpty(json))
            return tree;
        // The outermost call has depth 0 and the document's own bracket depth 1, so 512 nested
        // structures are read and the next one is refused.
        if (depth > MaxDepth)
            throw new InvalidJsonFormatException($"JSON error at '{start}' '{Excerpt(json, start)}': Nesting deeper than {MaxDepth} levels is not supported.");

        string? currentKey = null;
        var isArray = false;
        var arrayIndex = 0;
        var expectingValue = false;
        var readingKey = false;
        var insideQuotes = false;
        var escapePending = false;
        var valueQuoted = false;
        // Bounds of the current key or value in the text; -1 means not yet seen. Text without
        // escapes is cut straight from the input by these bounds.
        var valueStart = -1;
        var valueEnd = -1;
        // Stays null until a backslash appears, then collects the decoded text in place of the
        // slice.
        StringBuilder? buffer = null;
        // Counts the characters handled in this structure, leaving out white space between tokens;
        // it tells an empty array from a missing value.
        var count = 0;

        // The bracket before start tells which kind of structure this is. An array has no written
        // keys or colons, so its first key is set here and a value is expected at once.
        if (start >= 1 && start <= json.Length && json[start - 1] == '[')
        {
            isArray = true;
            currentKey = "0";
            expectingValue = true;
        }

        try
        {
            for (var i = start; i < json.Length; i++)
            {
                var c = json[i];
                // White space ends an unquoted value but is part of a quoted one. In {"a": 12 }
                // the value starts at 6 and ends at 8, which gives "12".
                if (!insideQuotes && char.IsWhiteSpace(c))
                {
                    if (expectingValue && valueStart >= 0 && valueEnd < 0)
                        valueEnd = i;
                    continue;
                }

                count++;
                if (escapePending)
                {
                    buffer!.Append(ResolveEscape(json, ref i));
                    escapePending = false;
                    continue;
                }

                if (c == '\\')
                {
                    escapePending = true;
                    // Saves what was read before the first escape: for "a\nb" the buffer starts as
                    // "a", then gets the line break and the "b". Later escapes in the same text
                    // keep the buffer.
                    buffer ??= new StringBuilder(valueStart >= 0 && valueStart <= i ? json[valueStart..i] : "");
                    continue;
                }

                // Inside quotes brackets, commas and colons are plain content; just the closing
                // quote goes on to the switch.
                if (insideQuotes && c != '"')
                {
                    buffer?.Append(c);
                    continue;
                }

                // Stores the pending scalar, then lets the same character act in the switch. In []
                // the closing bracket is the first character, so count is 1 and no value is
                // demanded; in [1,] it is not, and the missing value is an error.
                if (count >= 2 && expectingValue && c is ',' or '}' or ']')
                {
                    if (valueStart < 0)
                        throw new InvalidJsonFormatException($"JSON error at '{i}' '{Excerpt(json, i)}': Read a '{c}' character, but there is no value before it.");
                    var text = buffer?.ToString() ?? json[valueStart..(valueEnd >= 0 ? valueEnd : i)];
                    Add(tree, currentKey!, MakeProperty(text, valueQuoted), null, json, i);
                    currentKey = null;
                    buffer = null;
                    expectingValue = false;
                    valueQuoted = false;
                    // Clears the value state; otherwise the next quote or character would be taken
                    // as part of this value.
                    valueStart = valueEnd = -1;
                }

                switch (c)
                {
                    // A quote has four meanings, told apart by the flags: it opens a key, opens a
                    // value, closes a value or closes a key.
                    case '"':
                        if (!readingKey && !expectingValue)
                        {
                            readingKey = true;
                            insideQuotes = true;
                            valueStart = i + 1;
                        }
                        else if (expectingValue && !insideQuotes)
                        {
                            // A value has already begun, so this is a quote inside a bare value or
                            // a second string without a comma, as in "a" "b".
                            if (valueStart >= 0)
                                throw new InvalidJsonFormatException(
                                    $"JSON error at '{i}' '{Excerpt(json, i)}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");
                            insideQuotes = true;
                            valueStart = i + 1;
                        }
                        else if (expectingValue)
                        {
                            // The value is closed but not stored yet; that happens at the next
                            // comma or closing bracket.
                            insideQuotes = false;
                            valueEnd = i;
                            valueQuoted = true;
                        }
                        else
                        {
                            currentKey = buffer?.ToString() ?? json[valueStart..i];
                            readingKey = false;
                            insideQuotes = false;
                            buffer = null;
                            // Keys and values share these bounds, so a leftover start would make
                            // the coming value look already begun.
                            valueStart = -1;
                        }
                        break;

                    case ':':
                        if (currentKey is null)
                            throw new InvalidJsonFormatException($"JSON error at '{i}' '{Excerpt(json, i)}': Read a ':' character, but there is no key before it.");
                        expectingValue = true;
                        break;

                    case ',':
                        // In an object a comma needs no action, as the next quote opens a key. In
                        // an array it moves to the next index, which serves as the key.
                        if (isArray)
                        {
                            arrayIndex++;
                            currentKey = arrayIndex.ToString(CultureInfo.InvariantCulture);
                            expectingValue = true;
                        }
                        break;

                    case '{':
                    case '[':
                        if (currentKey is not null)
                            path.Add(currentKey);
                        // Starts one past the bracket, so the nested call finds it at start - 1
                        // and can tell an array from an object.
                        var nested = Parse(json, i + 1, out var nestedEnd, out var nestedClosed, depth + 1, path);
                        // With no key waiting there is no member to hold the nested tree, as in
                        // the outermost call, so it is itself the result.
                        if (currentKey is null)
                        {
                            end = nestedEnd;
                            closed = nestedClosed;
                            return nested;
                        }
                        Add(tree, currentKey, null, nested, json, i);
                        currentKey = null;
                        expectingValue = false;
                        valueStart = valueEnd = -1;
                        // The text ended inside the nested structure. What was read is kept,
                        // closed stays false for the callers above, and the path is left as it is
                        // so that ParseDocument can report it.
                        if (!nestedClosed)
                            return tree;
                        path.RemoveAt(path.Count - 1);
                        // Points at the nested closing bracket; the loop's own step then moves
                        // past it.
                        i = nestedEnd;
                        break;

                    case '}':
                        end = i;
                        closed = true;
                        return tree;

                    case ']':
                        end = i;
                        closed = true;
                        // The layout is set when the closing bracket is read, so an array cut
                        // short comes back without it.
                        tree.HasSequentialLayout = true;
                        return tree;

                    default:
                        if (!readingKey && !expectingValue)
                            throw new InvalidJsonFormatException(
                                $"JSON error at '{i}' '{Excerpt(json, i)}': Read a '{c}' character, but because currently not parsing neither key, nor value, this is not allowed.");
                        // Marks the first character of an unquoted value. Whether the whole word
                        // is valid JSON is judged later in MakeProperty.
                        if (expectingValue && valueStart < 0)
                            valueStart = i;
                        buffer?.Append(c);
                        break;
                }
            }
        }
        catch (InvalidJsonFormatException failure) when (Annotate(failure, path, currentKey))
        {
            // Never reached: the filter only records where the fault is.
        }
        // Reached when the text ends first. A scalar still waiting for its comma or bracket is
        // lost: {"a":1 gives a tree without "a".
        return tree;
    }

    /// <summary>The compact JSON text of a tree: properties first, then sub-trees, each in table order.</summary>
    public static string GetJsonFromPropertyTree(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var builder = new StringBuilder();
        Write(tree, builder, 0);
        return builder.ToString();
    }

    /// <summary>
    /// Calls itself for sub-trees, with the root at depth 0. The depth limit keeps a very deep
    /// tree, or one that contains itself, from exhausting the stack.
    /// </summary>
    internal static void Write(PropertyTree tree, StringBuilder builder, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Property tree nested deeper than {MaxDepth} levels cannot be written.");
        var sequential = tree.HasSequentialLayout;
        builder.Append(sequential ? '[' : '{');
        var first = true;
        foreach (var (key, property) in tree.Properties)
        {
            WriteKey(builder, key, sequential, ref first);
            // Unquoted values go out exactly as stored, so whoever builds such a property must
            // supply valid JSON text. Other values are escaped and quoted.
            if (property is JsonProperty { EnquoteValue: false } raw)
                builder.Append(raw.Value ?? "null");
            else
                builder.Append('"').Append(Json.Escape(property.Value)).Append('"');
        }
        foreach (var (key, sub) in tree.PropertyTrees)
        {
            WriteKey(builder, key, sequential, ref first);
            Write(sub, builder, depth + 1);
        }
        builder.Append(sequential ? ']' : '}');
    }

    /// <summary>
    /// Writes the comma before each entry but the first. The caller shares one flag between its two
    /// loops, so the comma between the last scalar and the first sub-tree is right too. Arrays get
    /// no key.
    /// </summary>
    private static void WriteKey(StringBuilder builder, string key, bool sequential, ref bool first)
    {
        if (!first)
            builder.Append(',');
        first = false;
        if (!sequential)
            builder.Append('"').Append(Json.Escape(key)).Append("\":");
    }

    /// <summary>
    /// Adds a scalar or a sub-tree under <paramref name="key"/>. A key used twice in one object is refused by the
    /// tree (through <see cref="Tavrin.Diagnostics.Exceptions"/>); when that throws, it is malformed JSON like any other.
    /// </summary>
    private static void Add(PropertyTree tree, string key, JsonProperty? property, PropertyTree? subTree, string json, int index)
    {
        try
        {
            // Exactly one of property and subTree is given by each caller.
            if (property is not null)
                tree.AddProperty(key, (SmartProperty<string>)property);
            else
                tree.AddPropertyTree(key, subTree!);
        }
        catch (ArgumentException failure)
        {
            // Rethrown as a format error, so that callers have one exception type for bad text and
            // the path is recorded as well.
            throw new InvalidJsonFormatException($"JSON error at '{index}' '{Excerpt(json, index)}': {failure.Message}", failure);
        }
    }

    /// <summary>Records where a parse failed (once, at the innermost structure); never catches.</summary>
    private static bool Annotate(InvalidJsonFormatException failure, List<string> path, string? currentKey)
    {
        // Runs as an exception filter, innermost call first, so the first path set is the deepest
        // and the calls above leave it alone. Returning false lets the exception travel on
        // unhandled.
        failure.Path ??= JoinPath(path, currentKey);
        return false;
    }

    private static string JoinPath(List<string> path, string? currentKey)
    {
        // Builds a new list instead of adding to path, which the whole recursion shares. With 18
        // keys the first 16 are joined and "/..." follows.
        var keys = currentKey is null ? path : [.. path, currentKey];
        return keys.Count <= MaxPathKeys ? string.Join('/', keys) : string.Join('/', keys.Take(MaxPathKeys)) + "/...";
    }

    /// <summary>Whether the text's first character that is not white space opens an object or an array.</summary>
    private static bool OpensStructure(string json)
    {
        foreach (var c in json)
        {
            if (!char.IsWhiteSpace(c))
                return c is '{' or '[';
        }
        return false;
    }

    /// <summary>
    /// Decides the kind of a scalar from its text. Quoted text is settled first, so "true" or "12"
    /// in quotes remains a string.
    /// </summary>
    private static JsonProperty MakeProperty(string text, bool quoted)
    {
        if (quoted)
            return new JsonProperty(text, JsonObjectType.String);
        if (text is "true" or "false")
            return new JsonProperty(text, JsonObjectType.Boolean);
        if (text == "null")
            return new JsonProperty(text, JsonObjectType.Null);
        if (JsonUtility.IsValidJsonNumber(text))
            return new JsonProperty(text, JsonObjectType.Number);
        // A bare word such as abc, or True with a capital, is logged and kept as a string instead
        // of stopping the parse.
        Log.ErrorFormat("The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", text);
        return new JsonProperty(text, JsonObjectType.String);
    }

    /// <summary>
    /// Decodes the character after a backslash. On return i is on the last character used, and the
    /// loop in Parse steps past it.
    /// </summary>
    private static char ResolveEscape(string json, ref int i)
    {
        var c = json[i];
        switch (c)
        {
            case '"':
            case '\\':
            case '/':
                return c;
            case 'b':
                return '\b';
            case 'f':
                return '\f';
            case 'n':
                return '\n';
            case 'r':
                return '\r';
            case 't':
                return '\t';
            case 'u':
                // Four digits must follow the u, the last of them at i + 4.
                if (i + 4 >= json.Length)
                    throw new InvalidJsonFormatException(
                        $"JSON error at '{i}' '{Excerpt(json, i)}': The unicode escape sequence is cut short by the end of the text.");
                var digits = json.Substring(i + 1, 4);
                if (!int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                    throw new InvalidJsonFormatException($"The incoming unicode sequence '0x{digits}' can not be parsed to an integer!");
                i += 4;
                return (char)code;
            default:
                throw new InvalidJsonFormatException($"The incoming character '{c}' ({(int)c}) is not a valid escaped character!");
        }
    }

    /// <summary>The text from ten characters before <paramref name="index"/>, at most 30 characters.</summary>
    private static string Excerpt(string json, int index)
    {
        // Clamped at both ends: index 50 in a long text shows characters 40 to 69, and index 3
        // starts at 0.
        var from = Math.Max(0, index - 10);
        return json.Substring(from, Math.Min(30, json.Length - from));
    }
}
