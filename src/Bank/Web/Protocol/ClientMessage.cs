using System.Numerics;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// One parsed message of a page. <see cref="Id"/> is the finger (0 to 9) of touches, the button of the mouse, or
/// the dialog of an answer; <see cref="Position"/> is in screen pixels from the lower-left corner; <see cref="Name"/>
/// is the language or product asked for.
/// </summary>
internal readonly record struct ClientMessage(
    ClientMessageKind Kind,
    int Id = 0,
    Vector2 Position = default,
    Key Key = Key.None,
    int Width = 0,
    int Height = 0,
    float Dpi = 0f,
    int Button = 0,
    string? Name = null);
