using System.Text.Json;
using Bank.Web.Looks;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// The first message a page gets: the protocol version and the looks that frames refer to by number.
/// </summary>
internal static class WelcomeMessage
{
    public static byte[] Create(LookTable looks) => JsonSerializer.SerializeToUtf8Bytes(new
    {
        type = "welcome",
        version = BrowserProtocol.Version,
        background = looks.Background.ToHex(),
        shapes = looks.Shapes.Select(look => new
        {
            shape = Camel(look.Shape.ToString()),
            size = new[] { look.Size.X, look.Size.Y, look.Size.Z },
            color = look.Color.ToHex(),
            outline = look.Outline.ToHex(),
            accent = look.Accent.ToHex(),
            lineWidth = look.LineWidth,
        }),
        sprites = looks.Sprites.Select(sprite => new
        {
            shape = Camel(sprite.Shape.ToString()),
            color = sprite.Color.ToHex(),
            icon = sprite.Icon,
            iconColor = sprite.IconColor.ToHex(),
        }),
    });

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
