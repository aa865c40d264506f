namespace Bank.Web.Protocol;

/// <summary>What a page's message reports.</summary>
internal enum ClientMessageKind
{
    /// <summary>The page's game area: width and height in pixels, and the density.</summary>
    Screen,
    TouchBegan,
    TouchMoved,
    TouchEnded,
    TouchCanceled,
    MouseDown,
    MouseUp,
    MouseMoved,
    KeyDown,
    KeyUp,

    /// <summary>The page lost focus: everything it holds is let go.</summary>
    Blur,

    /// <summary>The person answered a dialog: its id and the button's index (-1 for leaving it).</summary>
    Answer,

    /// <summary>The person chose a language by name.</summary>
    Language,

    /// <summary>The developer panel asks the store to sell a product, by id.</summary>
    Purchase,

    /// <summary>The developer panel asks the store to restore the owned purchases.</summary>
    Restore,

    /// <summary>The developer panel asks for a robbery now.</summary>
    Robbery,

    /// <summary>The person closed (button 0) or clicked (button 1) the full-screen ad of the id.</summary>
    AdAction,

    /// <summary>The person tapped the banner.</summary>
    BannerClick,

    /// <summary>The person tapped (button 0) or closed (button 1) the phone's web-view ad of the id.</summary>
    WebViewAdAction,

    /// <summary>The developer panel switches the phone's network off (button 0) or on (button 1).</summary>
    Network,
}
