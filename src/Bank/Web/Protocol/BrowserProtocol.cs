namespace Bank.Web.Protocol;

/// <summary>The browser protocol's fixed numbers (docs/browser-protocol.md).</summary>
internal static class BrowserProtocol
{
    /// <summary>The version of frames and messages; the page asks for it when it opens the socket.</summary>
    public const byte Version = 1;

    /// <summary>
    /// The close status of a socket whose page asked for another version (reason "version N", this one's): the page
    /// should reload. The same in every version, so a page of any build knows it.
    /// </summary>
    public const int OtherVersionCloseStatus = 4000;

    /// <summary>The socket's path.</summary>
    public const string SocketPath = "/play";

    /// <summary>The largest message a page may send, in bytes; a larger one closes its socket.</summary>
    public const int MaxClientMessageBytes = 1024;

    /// <summary>Most fingers one page may hold down at once.</summary>
    public const int MaxFingers = 10;

    /// <summary>The mouse buttons a page reports, numbered from 0 (left, right, middle).</summary>
    public const int MouseButtons = 3;
}
