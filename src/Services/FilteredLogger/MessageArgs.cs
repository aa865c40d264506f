/*
 * Carries a format string with its arguments from the logging call to the point where an output
 * accepts it, so that rejected messages are never formatted. The constructors record how the
 * arguments were given, and Format picks the matching string.Format overload from that.
 */
using System.Globalization;

namespace Tavrin.FilteredLogger;

/// <summary>A composite format and its arguments, formatted only when some output accepts the message.</summary>
public readonly struct MessageArgs
{
    /// <summary><see cref="argsCount"/> of an argument array.</summary>
    public const short ArrayCount = 0x7FFF;

    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    /// <summary>
    /// Holds 1, 2 or 3 when the separate fields are used, otherwise ArrayCount; it tells an
    /// argument that is null from one not given.
    /// </summary>
    public readonly short argsCount;
    public readonly object?[]? parameters;

    public MessageArgs(string format, object? arg1)
        : this(format, arg1, null, null, 1, null)
    {
    }

    public MessageArgs(string format, object? arg1, object? arg2)
        : this(format, arg1, arg2, null, 2, null)
    {
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
        : this(format, arg1, arg2, arg3, 3, null)
    {
    }

    /// <summary>
    /// The array is not copied, and null is treated as no arguments when formatting.
    /// </summary>
    public MessageArgs(string format, object?[]? parameters)
        : this(format, null, null, null, ArrayCount, parameters)
    {
    }

    private MessageArgs(string format, object? arg1, object? arg2, object? arg3, short argsCount, object?[]? parameters)
    {
        // string.Format throws on a null format, so null becomes empty text.
        this.format = format ?? "";
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
        this.argsCount = argsCount;
        this.parameters = parameters;
    }

    /// <summary>The formatted text (current culture, as composite formatting does).</summary>
    public string Format() => argsCount switch
    {
        1 => string.Format(CultureInfo.CurrentCulture, format, arg1),
        2 => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2),
        3 => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3),
        _ => string.Format(CultureInfo.CurrentCulture, format, parameters ?? Array.Empty<object?>()),
    };
}
