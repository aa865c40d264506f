using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// A walk to buy one upgrade at its zone, shop or hub: once there the bot waits for the panel and taps the buy
/// button; when no panel shows it steps out and in again, and after a few tries gives the upgrade up.
/// </summary>
public sealed class UpgradeVisit(UpgradeChooser chooser)
{
    private const float ZoneReach = 0.25f;

    /// <summary>Seconds after arriving before the first tap: the panel slides in and settles.</summary>
    private const float SettleSeconds = 0.8f;

    private const float TapInterval = 0.5f;
    private const int TapsBeforeGivingUp = 4;

    /// <summary>Looks at the screen without finding the upgrade's panel after which the bot steps out to come in again.</summary>
    private const int LooksBeforeSteppingOut = 2;

    /// <summary>Steps out and in again without a panel after which the bot gives the upgrade up for a while.</summary>
    private const int StepOutsBeforeGivingUp = 2;

    /// <summary>Seconds of walking away from a zone that showed no panel.</summary>
    private const float StepOutSeconds = 1f;

    /// <summary>Seconds an upgrade given up is passed over.</summary>
    private const float SkipSeconds = 30f;

    private readonly ScreenTap tap = new();
    private Vector3 place;
    private float arrivedAt = -1f;
    private float nextTap;
    private int taps;
    private int looks;
    private int stepOuts;
    private float stepOutUntil;

    /// <summary>The upgrade being bought, or null.</summary>
    public UpgradeComponent? Upgrade { get; private set; }

    public string Goal { get; private set; } = "upgrading";

    /// <summary>Told a line when an upgrade is given up; may be null.</summary>
    public Action<string>? Noted { get; set; }

    public void Begin(UpgradeComponent upgrade, Vector3 at, string title)
    {
        Upgrade = upgrade;
        place = at;
        Goal = "upgrading " + title;
        taps = 0;
        looks = 0;
        stepOuts = 0;
        arrivedAt = -1f;
    }

    public void End() => Upgrade = null;

    /// <summary>Not on the floor for the visit this frame: the tapping finger is lifted and the arrival forgotten.</summary>
    public void Pause()
    {
        arrivedAt = -1f;
        tap.Lift();
    }

    /// <summary>Where to stand: the place, or away from it towards the middle of the floor while stepping out.</summary>
    public void Target(BotFloor floor, out Vector3 target, out float reach)
    {
        target = place;
        reach = ZoneReach;
        if (floor.Now < stepOutUntil)
        {
            var away = -new Vector3(target.X, 0f, target.Z);
            target += away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) * 2.5f : new Vector3(0f, 0f, -2.5f);
        }
        var position = floor.Player.Position;
        if (new Vector2(position.X - target.X, position.Z - target.Z).Length() > reach)
            arrivedAt = -1f;
    }

    public void Arrived(BotFloor floor)
    {
        var now = floor.Now;
        if (Upgrade is not { } upgrade || now < stepOutUntil)
            return;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (now - arrivedAt < SettleSeconds || now < nextTap)
            return;
        nextTap = now + TapInterval;
        // A zone entered while the game held interactions off, or a shop left and entered again at once, opens no panel
        // until the player comes in again: step out and back, and after a few tries give the upgrade up for a while.
        if (floor.Screen.BuyButtonFor(upgrade) is not { } press)
        {
            if (++looks < LooksBeforeSteppingOut)
                return;
            looks = 0;
            if (++stepOuts > StepOutsBeforeGivingUp)
                GiveUp(floor, upgrade, now, "no panel");
            else
            {
                stepOutUntil = now + StepOutSeconds;
                arrivedAt = -1f;
            }
            return;
        }
        if (++taps > TapsBeforeGivingUp)
        {
            GiveUp(floor, upgrade, now, "button does not buy");
            return;
        }
        tap.Step(press);
    }

    private void GiveUp(BotFloor floor, UpgradeComponent given, float now, string why)
    {
        chooser.Skip(given, now + SkipSeconds);
        Upgrade = null;
        Noted?.Invoke($"gave up {floor.Upgrades.Title(given)}: {why}");
    }
}
