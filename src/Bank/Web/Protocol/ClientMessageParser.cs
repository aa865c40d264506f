/*
 * Turns the bytes of one page message into a ClientMessage, or into a refusal with a fixed reason.
 * TryParse checks the size and walks the JSON object, handing each property to Fields.Read, which
 * stores the value and sets its bit in a set of seen fields. Once the object has closed,
 * Fields.TryBuild picks the rules by type and demands that the set equals the one the type needs,
 * so the order of properties in the message does not matter. Values are range-checked only there,
 * because a field's limits depend on the type, which may come last. The first failure ends the
 * parse.
 */
using System.Numerics;
using System.Text.Json;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// Reads a page's text message: one JSON object with a "type" and exactly that type's fields. Anything else (not
/// JSON, unknown types or fields, a field twice or missing, values out of range) fails with a short reason that
/// quotes nothing of the message, so a log line of it carries nothing a page chose.
/// </summary>
internal static class ClientMessageParser
{
    /// <summary>Positions further than this from the screen's origin are nonsense.</summary>
    private const float MaxCoordinate = 100_000f;

    /// <summary>
    /// The limit is inclusive. The screen refusal in TryBuild spells the number out as text, so
    /// both change together.
    /// </summary>
    private const int MaxScreenSide = 16_384;

    /// <summary>
    /// Counted in chars after JSON unescaping; the refusals for language and purchase repeat the
    /// number in their text.
    /// </summary>
    private const int MaxNameLength = 64;

    /// <summary>
    /// The outer object is depth 1. No field takes an object or array, so deeper nesting is never
    /// needed.
    /// </summary>
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 2, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>
    /// On false the message is left at its default, whose Kind is Screen with a size of 0 by 0, so
    /// a caller must look at the result before the message. On true the error is an empty string.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out ClientMessage message, out string error)
    {
        message = default;
        // Checked before any parsing, so an oversized message costs no reading: 1024 bytes pass,
        // 1025 are refused.
        if (utf8.Length > BrowserProtocol.MaxClientMessageBytes)
            return Fail("too long", out error);
        var fields = new Fields();
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return Fail("not a JSON object", out error);
            // Read leaves the reader on the property's value, so each turn's own Read moves on to
            // the next name or to the closing brace.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!fields.Read(ref reader, out error))
                    return false;
            }
            // The extra Read must find the end of the input. Content after the object makes it
            // throw, which the catch below turns into a refusal; only trailing white space passes.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                return Fail("not a single JSON object", out error);
        }
        catch (JsonException)
        {
            // Malformed input reaches this by exception, an empty message and an object without
            // its closing brace among them.
            return Fail("not JSON", out error);
        }
        catch (InvalidOperationException)
        {
            // Valid JSON can escape a lone surrogate, which no string can hold.
            return Fail("a text that is not valid Unicode", out error);
        }
        return fields.TryBuild(out message, out error);
    }

    /// <summary>
    /// Sets the out parameter and returns the result in one expression, so each exit of the parser
    /// is a single return statement.
    /// </summary>
    private static bool Ok(out string error)
    {
        error = "";
        return true;
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }

    /// <summary>
    /// One bit per field, so a set of fields is a single number and an exact match is one
    /// comparison. A touch, for example, needs Phase, Finger, X and Y: 1 + 128 + 4 + 8 = 141. A new
    /// field needs a bit of its own.
    /// </summary>
    [Flags]
    private enum Field
    {
        None = 0,
        Phase = 1,
        Code = 2,
        X = 4,
        Y = 8,
        Width = 16,
        Height = 32,
        Dpi = 64,
        Finger = 128,
        Button = 256,
        Dialog = 512,
        Name = 1024,
        Product = 2048,
        Position = X | Y,
    }

    /// <summary>The fields as read, each at most once.</summary>
    private struct Fields
    {
        /// <summary>
        /// Tells a missing number from a zero one: without it, a touch lacking its finger would
        /// look like finger 0. The type is not recorded here, which is why types without fields
        /// compare with None.
        /// </summary>
        private Field present;
        private string? type;
        private string? phase;
        private string? code;
        /// <summary>
        /// Holds the value of either "name" or "product". A message with both has both bits set,
        /// which matches no type, so the overwritten value never gets out.
        /// </summary>
        private string? name;
        private double x, y, width, height, dpi, finger, button, dialog;

        /// <summary>
        /// Takes the reader by reference so that its progress reaches the caller's loop. It changes
        /// this struct, so it must be called on the one instance that TryBuild later reads, not on
        /// a copy.
        /// </summary>
        public bool Read(ref Utf8JsonReader reader, out string error)
        {
            var property = reader.GetString();
            if (!reader.Read())
                return Fail("cut short", out error);
            if (property == "type")
            {
                if (type != null || reader.TokenType != JsonTokenType.String)
                    return Fail("a bad type", out error);
                type = reader.GetString();
                return Ok(out error);
            }
            var field = property switch
            {
                "phase" => Field.Phase,
                "code" => Field.Code,
                "x" => Field.X,
                "y" => Field.Y,
                "width" => Field.Width,
                "height" => Field.Height,
                "dpi" => Field.Dpi,
                "finger" => Field.Finger,
                "button" => Field.Button,
                "dialog" => Field.Dialog,
                "name" => Field.Name,
                "product" => Field.Product,
                _ => Field.None,
            };
            if (field == Field.None)
                return Fail("an unknown field", out error);
            // JSON itself lets a name repeat, and the later value would silently win: with x given
            // as 1 and then 2, the second finds bit 4 already set and is refused.
            if ((present & field) != 0)
                return Fail("a field twice", out error);
            present |= field;
            if (field is Field.Phase or Field.Code or Field.Name or Field.Product)
            {
                // Checked before GetString, which throws InvalidOperationException on a number;
                // TryParse would then report that as bad Unicode.
                if (reader.TokenType != JsonTokenType.String)
                    return Fail("a text field that is not text", out error);
                if (field == Field.Phase)
                    phase = reader.GetString();
                else if (field == Field.Code)
                    code = reader.GetString();
                else
                    name = reader.GetString();
                return Ok(out error);
            }
            // The token type comes first because TryGetDouble throws on a token that is not a
            // number. A number beyond a double's range, such as 1e999, is refused too, so later
            // checks see finite values only.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var value) || !double.IsFinite(value))
                return Fail("a number field that is not a number", out error);
            switch (field)
            {
                case Field.X: x = value; break;
                case Field.Y: y = value; break;
                case Field.Width: width = value; break;
                case Field.Height: height = value; break;
                case Field.Dpi: dpi = value; break;
                case Field.Finger: finger = value; break;
                case Field.Button: button = value; break;
                // Only Dialog arrives here, since unknown and text fields have returned above. A
                // new number field needs its own case, or it would overwrite the dialog.
                default: dialog = value; break;
            }
            return Ok(out error);
        }

        /// <summary>
        /// Each case compares the seen fields for equality, so an extra field fails just like a
        /// missing one. The message is assigned only after all of a case's checks have passed.
        /// </summary>
        public readonly bool TryBuild(out ClientMessage message, out string error)
        {
            message = default;
            switch (type)
            {
                case "screen":
                    // The dpi may be fractional, unlike the sides: 96.5 passes, while a width of
                    // 800.5 is refused.
                    if (present != (Field.Width | Field.Height | Field.Dpi) || !Whole(width, 1, MaxScreenSide, out var w)
                        || !Whole(height, 1, MaxScreenSide, out var h) || dpi is < 1 or > 2000)
                        return Fail("a screen needs a width and height of 1 to 16384 pixels and a dpi of 1 to 2000", out error);
                    message = new ClientMessage(ClientMessageKind.Screen, Width: w, Height: h, Dpi: (float)dpi);
                    return Ok(out error);
                case "touch":
                    // A missing or unlisted phase gives null, which the check below refuses.
                    ClientMessageKind? touch = phase switch
                    {
                        "began" => ClientMessageKind.TouchBegan,
                        "moved" => ClientMessageKind.TouchMoved,
                        "ended" => ClientMessageKind.TouchEnded,
                        "canceled" => ClientMessageKind.TouchCanceled,
                        _ => null,
                    };
                    if (present != (Field.Phase | Field.Finger | Field.Position) || touch == null
                        || !Whole(finger, 0, BrowserProtocol.MaxFingers - 1, out var id) || !TryPosition(out var at))
                        return Fail("a touch needs a phase, a finger of 0 to 9 and a position", out error);
                    message = new ClientMessage(touch.Value, id, at);
                    return Ok(out error);
                // Must stand before the general mouse case, which demands a button and would
                // refuse every move.
                case "mouse" when phase == "move":
                    if (present != (Field.Phase | Field.Position) || !TryPosition(out var pointer))
                        return Fail("a mouse move needs a position and no button", out error);
                    message = new ClientMessage(ClientMessageKind.MouseMoved, Position: pointer);
                    return Ok(out error);
                case "mouse":
                    if (present != (Field.Phase | Field.Button | Field.Position) || phase is not ("down" or "up")
                        || !Whole(button, 0, BrowserProtocol.MouseButtons - 1, out var pressed) || !TryPosition(out var where))
                        return Fail("a mouse press needs a phase of down or up, a button of 0 to 2 and a position", out error);
                    message = new ClientMessage(phase == "down" ? ClientMessageKind.MouseDown : ClientMessageKind.MouseUp, pressed, where);
                    return Ok(out error);
                case "key":
                    if (present != (Field.Phase | Field.Code) || phase is not ("down" or "up"))
                        return Fail("a key report needs a phase of down or up and a code", out error);
                    // Runs after the field check, so the code is known to be present.
                    if (!KeyCodes.TryFromBrowserCode(code, out var key))
                        return Fail("an unknown key code", out error);
                    message = new ClientMessage(phase == "down" ? ClientMessageKind.KeyDown : ClientMessageKind.KeyUp, Key: key);
                    return Ok(out error);
                case "blur":
                    if (present != Field.None)
                        return Fail("a blur has no fields", out error);
                    message = new ClientMessage(ClientMessageKind.Blur);
                    return Ok(out error);
                case "answer":
                    // Button -1 is allowed here alone, for leaving the dialog without choosing.
                    if (present != (Field.Dialog | Field.Button) || !Whole(dialog, 1, int.MaxValue, out var dialogId)
                        || !Whole(button, -1, 63, out var chosen))
                        return Fail("an answer needs a dialog and a button of -1 to 63", out error);
                    message = new ClientMessage(ClientMessageKind.Answer, dialogId, Button: chosen);
                    return Ok(out error);
                case "ad":
                    if (present != (Field.Dialog | Field.Button) || !Whole(dialog, 1, int.MaxValue, out var adId)
                        || !Whole(button, 0, 1, out var action))
                        return Fail("an ad action needs the ad's id in dialog and a button of 0 (close) or 1 (click)", out error);
                    message = new ClientMessage(ClientMessageKind.AdAction, adId, Button: action);
                    return Ok(out error);
                // The button numbers run opposite to those of "ad": here 0 is the tap and 1 the
                // close.
                case "webviewAd":
                    if (present != (Field.Dialog | Field.Button) || !Whole(dialog, 1, int.MaxValue, out var viewId)
                        || !Whole(button, 0, 1, out var viewAction))
                        return Fail("a web-view ad action needs the ad's id in dialog and a button of 0 (tap) or 1 (close)", out error);
                    message = new ClientMessage(ClientMessageKind.WebViewAdAction, viewId, Button: viewAction);
                    return Ok(out error);
                case "bannerClick":
                    if (present != Field.None)
                        return Fail("a banner click has no fields", out error);
                    message = new ClientMessage(ClientMessageKind.BannerClick);
                    return Ok(out error);
                case "language":
                    // Letters only, so "English" passes but "en-US" fails on its hyphen.
                    if (present != Field.Name || !IsName(name, product: false))
                        return Fail("a language needs a name of 1 to 64 letters", out error);
                    message = new ClientMessage(ClientMessageKind.Language, Name: name);
                    return Ok(out error);
                case "purchase":
                    if (present != Field.Product || !IsName(name, product: true))
                        return Fail("a purchase needs a product id of 1 to 64 letters, digits, '.', '_' or '-'", out error);
                    // The product id travels in the message's Name, as a language does; the Kind
                    // tells them apart.
                    message = new ClientMessage(ClientMessageKind.Purchase, Name: name);
                    return Ok(out error);
                case "restore":
                    if (present != Field.None)
                        return Fail("a restore has no fields", out error);
                    message = new ClientMessage(ClientMessageKind.Restore);
                    return Ok(out error);
                case "network":
                    if (present != Field.Button || !Whole(button, 0, 1, out var online))
                        return Fail("a network switch needs a button of 0 (off) or 1 (on)", out error);
                    message = new ClientMessage(ClientMessageKind.Network, Button: online);
                    return Ok(out error);
                case "robbery":
                    if (present != Field.None)
                        return Fail("a robbery has no fields", out error);
                    message = new ClientMessage(ClientMessageKind.Robbery);
                    return Ok(out error);
                // An object without a "type", such as an empty one, ends here.
                case null:
                    return Fail("no type", out error);
                default:
                    return Fail("an unknown type", out error);
            }
        }

        /// <summary>A language name (ASCII letters) or a product id (also digits, '.', '_' and '-'), never empty or long.</summary>
        private static bool IsName(string? value, bool product) =>
            value is { Length: > 0 and <= MaxNameLength }
            && value.All(c => char.IsAsciiLetter(c) || (product && (char.IsAsciiDigit(c) || c is '.' or '_' or '-')));

        /// <summary>
        /// Negative positions and ones outside the screen pass up to the limit, inclusive. The
        /// check uses the doubles as read, not the rounded floats.
        /// </summary>
        private readonly bool TryPosition(out Vector2 position)
        {
            position = new Vector2((float)x, (float)y);
            return Math.Abs(x) <= MaxCoordinate && Math.Abs(y) <= MaxCoordinate;
        }

        /// <summary>
        /// Accepts whole values however they are written: 3 and 3.0 pass, 3.5 fails because its
        /// floor is 3. Clamping first keeps the cast within int's range, so for 1e12 the result is
        /// int.MaxValue and the comparison with max refuses it. The result counts only when this
        /// returns true.
        /// </summary>
        private static bool Whole(double value, int min, int max, out int result)
        {
            result = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
            return value == Math.Floor(value) && value >= min && value <= max;
        }
    }
}
