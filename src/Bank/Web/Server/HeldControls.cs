using System.Numerics;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// The keys and mouse buttons the engine has one of, shared by every page: each counts the pages holding it, so it
/// goes down with the first page to press it and comes up with the last to let go. Any thread.
/// </summary>
internal sealed class HeldControls
{
    private readonly InputFeed feed;
    private readonly object gate = new();
    private readonly int[] buttons = new int[BrowserProtocol.MouseButtons];
    private readonly Dictionary<Key, int> keys = [];

    public HeldControls(InputFeed feed) => this.feed = feed;

    // The reports go to the feed under the lock, so a press and a release of two pages reach it in the order counted.
    public void KeyDown(Key key)
    {
        lock (gate)
        {
            keys.TryGetValue(key, out var holders);
            keys[key] = holders + 1;
            if (holders == 0)
                feed.KeyDown(key);
        }
    }

    public void KeyUp(Key key)
    {
        lock (gate)
        {
            if (!keys.TryGetValue(key, out var holders))
                return;
            if (holders > 1)
            {
                keys[key] = holders - 1;
                return;
            }
            keys.Remove(key);
            feed.KeyUp(key);
        }
    }

    public void MouseDown(int button, Vector2 position)
    {
        lock (gate)
        {
            if (buttons[button]++ == 0)
                feed.MouseDown(button, position);
        }
    }

    public void MouseUp(int button, Vector2 position)
    {
        lock (gate)
        {
            if (buttons[button] == 0 || --buttons[button] > 0)
                return;
            feed.MouseUp(button, position);
        }
    }
}
