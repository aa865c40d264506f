using System.Text.Json;
using Bank.Web.Looks;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// The first message a page gets: the protocol version, whether the developer panels are served (a page that
/// reconnects to another run takes this run's answer) and the looks that frames refer to by number.
/// </summary>
/// <remarks>
/// Written member by member: the serializer's first use (reading the message's shape by reflection) cost the game's
/// start about 20 ms.
/// </remarks>
internal static class WelcomeMessage
{
    public static byte[] Create(LookTable looks, bool developer = false)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("type", "welcome");
            json.WriteNumber("version", BrowserProtocol.Version);
            json.WriteBoolean("developer", developer);
            json.WriteString("background", looks.Background.ToHex());
            json.WriteStartArray("shapes");
            foreach (var look in looks.Shapes)
            {
                json.WriteStartObject();
                json.WriteString("shape", Camel(look.Shape.ToString()));
                json.WriteStartArray("size");
                json.WriteNumberValue(look.Size.X);
                json.WriteNumberValue(look.Size.Y);
                json.WriteNumberValue(look.Size.Z);
                json.WriteEndArray();
                json.WriteString("color", look.Color.ToHex());
                json.WriteString("outline", look.Outline.ToHex());
                json.WriteString("accent", look.Accent.ToHex());
                json.WriteNumber("lineWidth", look.LineWidth);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("sprites");
            foreach (var sprite in looks.Sprites)
            {
                json.WriteStartObject();
                json.WriteString("shape", Camel(sprite.Shape.ToString()));
                json.WriteString("color", sprite.Color.ToHex());
                json.WriteString("icon", sprite.Icon);
                json.WriteString("iconColor", sprite.IconColor.ToHex());
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
