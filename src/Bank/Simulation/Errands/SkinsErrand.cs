using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Now and then opens the skins list and taps one entry: puts on a skin owned and never put on, else plays the video
/// towards a locked one (the phone's viewer watches it to its end); then closes the list.
/// </summary>
public sealed class SkinsErrand : IBotErrand
{
    /// <summary>Game seconds between visits to the skins list.</summary>
    public const float VisitEverySeconds = 300f;

    /// <summary>Seconds the bot looks at the list before a tap, and after it before closing.</summary>
    private const float LookSeconds = 1f;

    /// <summary>Game seconds a visit may last (a video included) before the bot gives it up.</summary>
    private const float GiveUpSeconds = 45f;

    private readonly ScreenTap tap = new();
    private readonly HashSet<int> worn = [0];
    private float nextVisit = VisitEverySeconds;
    private float openedAt = -1f;
    private float tappedAt = -1f;

    /// <summary>Below the shop and the missions, above the boosts: a visit takes a few seconds.</summary>
    public int Priority => 380;

    public string Goal => "looking at the skins";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = floor.Player.Position;
        reach = float.MaxValue;
        if (tap.IsDown || openedAt >= 0f || floor.Skins.CloseButton is not null)
            return true;
        return floor.Now >= nextVisit && floor.Skins.OpenButton is not null;
    }

    public void Arrived(BotFloor floor)
    {
        var now = floor.Now;
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        var skins = floor.Skins;
        if (openedAt < 0f)
        {
            // A list left open (a visit given up while a video covered it): close it first.
            if (skins.CloseButton is { } left)
            {
                tap.Step(left);
                return;
            }
            if (skins.OpenButton is { } open)
                tap.Step(open);
            (openedAt, tappedAt) = (now, -1f);
            return;
        }
        if (now - openedAt > GiveUpSeconds || (!skins.IsOpen && now - openedAt > LookSeconds))
        {
            EndVisit(now);
            return;
        }
        if (now - openedAt < LookSeconds || (tappedAt >= 0f && now - tappedAt < LookSeconds))
            return;
        if (tappedAt < 0f)
        {
            if (skins.EntryToTap(worn) is { button: { } button } entry)
            {
                if (entry.Status == ESkinStatus.Owned)
                    worn.Add(entry.id);
                tap.Step(button);
            }
            tappedAt = now;
            return;
        }
        // After a video the list shows again; close it once nothing covers its button.
        if (skins.CloseButton is { } close)
        {
            tap.Step(close);
            EndVisit(now);
        }
    }

    private void EndVisit(float now)
    {
        (openedAt, tappedAt) = (-1f, -1f);
        nextVisit = now + VisitEverySeconds;
    }
}
