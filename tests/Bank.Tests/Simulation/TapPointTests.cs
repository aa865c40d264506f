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

        var tap = new ScreenTap();
        var points = new List<Vector2>();
        for (var i = 0; i < Taps; i++)
        {
            tap.Step(button);
            Session.Engine.Step();
            points.Add(Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch).Single(touch => touch.FingerId >= BotFingers.First).Position);
            tap.Step(button);
            Session.Engine.Step();
        }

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
