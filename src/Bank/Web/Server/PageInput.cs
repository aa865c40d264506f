using System.Numerics;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// Turns one page's messages into the engine's input. Fingers get engine ids of their own per page, so the fingers
/// of several tabs never mix; what a page holds down (fingers, mouse buttons, keys) is remembered, so a page that
/// loses focus or goes away lets go of it all without touching what other pages hold. Keys and mouse buttons, which
/// the engine has one of, go through <see cref="HeldControls"/> shared by the pages.
/// </summary>
/// <remarks>Called on the page's socket thread, one message at a time; the feed takes reports from any thread.</remarks>
internal sealed class PageInput
{
    private readonly InputFeed feed;
    private readonly HeldControls held;
    private readonly int fingerBase;
    private readonly bool[] fingersDown = new bool[BrowserProtocol.MaxFingers];
    private readonly bool[] buttonsDown = new bool[BrowserProtocol.MouseButtons];
    private readonly HashSet<Key> keysDown = [];
    private Vector2 mouse;

    /// <param name="pageNumber">The page's number among all pages of the run (from 0); it keeps finger ids apart.</param>
    /// <param name="held">The keys and buttons the pages hold together; a page alone without it.</param>
    public PageInput(InputFeed feed, int pageNumber, HeldControls? held = null)
    {
        this.feed = feed;
        this.held = held ?? new HeldControls(feed);
        fingerBase = checked(pageNumber * BrowserProtocol.MaxFingers);
    }

    /// <summary>Applies a message of the page; screen reports and answers are for the caller.</summary>
    public void Apply(in ClientMessage message)
    {
        switch (message.Kind)
        {
            case ClientMessageKind.TouchBegan:
                // A finger that never ended (a lost event) begins anew.
                if (fingersDown[message.Id])
                    feed.TouchCanceled(fingerBase + message.Id);
                fingersDown[message.Id] = true;
                feed.TouchBegan(fingerBase + message.Id, message.Position);
                break;
            case ClientMessageKind.TouchMoved when fingersDown[message.Id]:
                feed.TouchMoved(fingerBase + message.Id, message.Position);
                break;
            case ClientMessageKind.TouchEnded when fingersDown[message.Id]:
                fingersDown[message.Id] = false;
                feed.TouchEnded(fingerBase + message.Id, message.Position);
                break;
            case ClientMessageKind.TouchCanceled when fingersDown[message.Id]:
                fingersDown[message.Id] = false;
                feed.TouchCanceled(fingerBase + message.Id);
                break;
            case ClientMessageKind.MouseMoved:
                mouse = message.Position;
                feed.MouseMoved(message.Position);
                break;
            case ClientMessageKind.MouseDown when !buttonsDown[message.Id]:
                buttonsDown[message.Id] = true;
                mouse = message.Position;
                held.MouseDown(message.Id, message.Position);
                break;
            case ClientMessageKind.MouseUp when buttonsDown[message.Id]:
                buttonsDown[message.Id] = false;
                mouse = message.Position;
                held.MouseUp(message.Id, message.Position);
                break;
            case ClientMessageKind.KeyDown:
                if (keysDown.Add(message.Key))
                    held.KeyDown(message.Key);
                break;
            case ClientMessageKind.KeyUp:
                if (keysDown.Remove(message.Key))
                    held.KeyUp(message.Key);
                break;
            case ClientMessageKind.Blur:
                ReleaseAll();
                break;
        }
    }

    /// <summary>Lets go of everything this page holds: fingers are cancelled, buttons and keys come up.</summary>
    public void ReleaseAll()
    {
        for (var finger = 0; finger < fingersDown.Length; finger++)
        {
            if (!fingersDown[finger])
                continue;
            fingersDown[finger] = false;
            feed.TouchCanceled(fingerBase + finger);
        }
        for (var button = 0; button < buttonsDown.Length; button++)
        {
            if (!buttonsDown[button])
                continue;
            buttonsDown[button] = false;
            held.MouseUp(button, mouse);
        }
        foreach (var key in keysDown)
            held.KeyUp(key);
        keysDown.Clear();
    }
}
