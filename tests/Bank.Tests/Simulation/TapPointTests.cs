using System.Numerics;
using Bank.Simulation;
using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>
/// The bot's taps on a button of the program's scene, through the input feed: they land anywhere on what shows of
/// it, off a graphic drawn over part of it, at the middle only when nothing else is free, and a tap at a point the
/// button does not catch (an unseen graphic over it) is counted as missed.
/// </summary>
public sealed class TapPointTests : LoadedGameTest
{
    private const int Taps = 30;

    public enum Cover
    {
        /// <summary>A visible panel over the left half.</summary>
        LeftHalf,

        /// <summary>A visible graphic over all of it that lets taps through.</summary>
        AllOfItTapsThrough,

        /// <summary>An unseen panel over the left half that takes taps.</summary>
        UnseenLeftHalf,
    }

    [Theory]
    [InlineData(Cover.LeftHalf)]
    [InlineData(Cover.AllOfItTapsThrough)]
    [InlineData(Cover.UnseenLeftHalf)]
    public void TheBotTapsWhatShowsOfTheButton(Cover cover)
    {
        var canvas = new GameObject("Probe canvas").AddComponent<Canvas>();
        canvas.SortingOrder = 10_000;
        var button = Panel("Probe", canvas.Transform, new Vector2(0, 300), new Vector2(400, 200)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var over = cover == Cover.AllOfItTapsThrough
            ? Panel("Cover", canvas.Transform, new Vector2(0, 300), new Vector2(400, 200))
            : Panel("Cover", canvas.Transform, new Vector2(-100, 300), new Vector2(200, 200));
        over.RaycastTarget = cover != Cover.AllOfItTapsThrough;
        over.Alpha = cover == Cover.UnseenLeftHalf ? 0f : 1f;
        Session.Engine.Step();
        var rect = UIGeometry.ScreenRect(button.RectTransform);
        var covered = UIGeometry.ScreenRect(over.RectTransform);
        TapCounter.Reset();

        var points = TapPoints(button);
        Assert.Equal(Taps, points.Count);

        Assert.Equal(Taps, TapCounter.Taps);
        Assert.All(points, point => Assert.True(rect.Contains(point), $"{point} is off {rect}"));
        switch (cover)
        {
            case Cover.LeftHalf:
                Assert.All(points, point => Assert.True(point.X > covered.XMax, $"{point} is on the cover {covered}"));
                Assert.True(points.Distinct().Count() > Taps / 2, "the taps land on a few points only");
                Assert.Equal((Taps, 0), (clicks, TapCounter.Missed));
                break;
            case Cover.AllOfItTapsThrough:
                Assert.All(points, point => Assert.Equal(rect.Center, point));
                Assert.Equal((Taps, 0), (clicks, TapCounter.Missed));
                break;
            case Cover.UnseenLeftHalf:
                var onCover = points.Count(point => point.X < covered.XMax);
                Assert.InRange(onCover, 1, Taps - 1);
                Assert.Equal((Taps - onCover, onCover), (clicks, TapCounter.Missed));
                break;
        }
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    /// <summary>
    /// A button sliding in from the right: wholly off the screen it is out of reach and never tapped, though the
    /// engine's hit test would take a touch there; with a strip on the screen every tap lands on that strip, and
    /// under a see-through graphic over all of it at the strip's middle, not the button's.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(0.75f, false)]
    [InlineData(0.75f, true)]
    public void TheBotTapsOnlyWhatIsOnTheScreen(float widthsOff, bool seeThroughCover)
    {
        var canvas = new GameObject("Probe canvas").AddComponent<Canvas>();
        canvas.SortingOrder = 10_000;
        var size = new Vector2(400, 200);
        var probe = Panel("Probe", canvas.Transform, new Vector2(0, 300), size);
        var button = probe.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Session.Engine.Step();
        // The probe's right edge moved past the screen's right edge by the given widths.
        var rect = UIGeometry.ScreenRect(button.RectTransform);
        probe.RectTransform.AnchoredPosition += new Vector2(Screen.Width - rect.XMax + size.X * widthsOff, 0);
        if (seeThroughCover)
            Panel("Cover", canvas.Transform, probe.RectTransform.AnchoredPosition, size).RaycastTarget = false;
        Session.Engine.Step();
        rect = UIGeometry.ScreenRect(button.RectTransform);
        var shows = rect.X < Screen.Width;
        Assert.Equal(widthsOff < 1f, shows);
        Assert.True(TopButton.IsUnder(button, rect.Center), "the engine takes a touch at the button's middle, on or off the screen");
        Assert.False(rect.Center.X <= Screen.Width, "the button's middle is off the screen");
        Assert.Equal(shows, TopButton.IsReachable(button));
        TapCounter.Reset();

        var points = TapPoints(button);

        var taps = shows ? Taps : 0;
        Assert.Equal((taps, taps, taps, 0), (points.Count, TapCounter.Taps, clicks, TapCounter.Missed));
        Assert.All(points, point => Assert.True(rect.Contains(point) && point.X <= Screen.Width, $"{point} is off the shown part of {rect}"));
        if (seeThroughCover)
            Assert.All(points, point => Assert.Equal(new Vector2((rect.X + Screen.Width) / 2f, rect.Center.Y), point));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    /// <summary>Where the bot's finger touched down over <see cref="Taps"/> taps of <paramref name="button"/>.</summary>
    private List<Vector2> TapPoints(Button button)
    {
        var tap = new ScreenTap();
        var points = new List<Vector2>();
        for (var i = 0; i < Taps; i++)
        {
            tap.Step(button);
            Session.Engine.Step();
            points.AddRange(Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch).Where(touch => touch.FingerId >= BotFingers.First).Select(touch => touch.Position));
            tap.Step(button);
            Session.Engine.Step();
        }
        return points;
    }

    private static Image Panel(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return go.AddComponent<Image>();
    }
}
