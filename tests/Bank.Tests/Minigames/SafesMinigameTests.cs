using System.Numerics;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Minigames;

/// <summary>The safes minigame of the program's scene: a finger turns the dial's pointer and rests it on the code's digits.</summary>
public sealed class SafesMinigameTests : LoadedGameTest
{
    private const int Finger = 6;

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    private static SafesMinigame Minigame => Bootstrap.GetSystem<SafesMinigame>();

    private static MinigamesScreenUI Screen => UIManager.GetUIScreen<MinigamesScreenUI>();

    [Fact]
    public void TheCodeRestedOnDigitByDigitLightsTheDoorAndOpensItButNotInTheFirstSecondNorTwiceInOneVisit()
    {
        Player.TutorialStage = 5;
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        launcher.LaunchMinigame(EGamestate.SafesMinigame, true);
        Session.Engine.StepSeconds(0.45);
        Assert.Equal(EGamestate.SafesMinigame, Bootstrap.GetCurrentGamestate());
        var code = Minigame.Code;
        // A code with a repeated digit, so the pointer must leave it and come back.
        code.SetPassword(4, 7, 7);
        Minigame.PreparePassword();
        Assert.Equal("477", Minigame.passwordLabel!.Characters.ToString());
        Assert.Equal([true, false, false, false], Lights());
        Assert.Equal(10, Minigame.Digits.Count);

        Input.Feed.TouchBegan(Finger, DigitOnScreen(4));
        RestOn(4, 30);
        Assert.True(Time.TimeSinceStart < Minigame.NextTick, "still in the first second");
        Assert.Equal(0, code.Progress);
        Session.Engine.StepSeconds(Minigame.NextTick - Time.TimeSinceStart + 0.2f);
        // Resting on longer does not select it again; leaving and coming back does.
        RestOn(4, 30);
        Assert.Equal(0, code.Progress);
        RestOn(2, 30);
        Assert.Equal(0, code.Progress);
        RestOn(4, 30);
        Assert.Equal(1, code.Progress);
        RestOn(7, 30);
        RestOn(7, 30);
        Assert.Equal(2, code.Progress);
        RestOn(9, 30);
        RestOn(7, 30);
        Assert.Equal(3, code.Progress);
        Assert.Equal([true, true, true, true], Lights());
        Assert.True(Minigame.IsComplete);
        Input.Feed.TouchEnded(Finger, DigitOnScreen(7));

        for (var frame = 0; frame < 60 * 8 && !Screen.IsScreenShown; frame++)
            Session.Engine.Step();
        Assert.True(Screen.IsScreenShown);
        Assert.Equal(110f, Minigame.doorTransform!.LocalEulerAngles.Y, 0.5f);
        // Three spots: the play's to spot 1, the opening's to 2 and then back to 0.
        Assert.Equal(0, Minigame.CurrentCameraSpot);

        Session.Engine.StepSeconds(3.5);
        Screen.nothanksButton!.Press();
        Session.Engine.StepSeconds(0.5);
        Screen.claimButton!.Press();
        Session.Engine.StepSeconds(2);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    private bool[] Lights() => [.. Minigame.doorLights.Select(l => l.MaterialName == Minigame.onMaterial)];

    /// <summary>The finger moves onto digit <paramref name="number"/> and stays there for <paramref name="frames"/> frames.</summary>
    private void RestOn(int number, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            Input.Feed.TouchMoved(Finger, DigitOnScreen(number));
            Session.Engine.Step();
        }
    }

    private static Vector2 DigitOnScreen(int number)
    {
        var digits = Minigame.digitsRoot!;
        for (var i = 0; i < digits.ChildCount; i++)
        {
            var digit = digits.GetChild(i);
            if (digit.GameObject.GetComponent<SafeDigitComponent>()!.GetNumber() == number)
            {
                var point = Minigame.mainCamera!.WorldToScreenPoint(digit.Position);
                return new Vector2(point.X, point.Y);
            }
        }
        throw new InvalidOperationException($"No digit {number}.");
    }
}
