namespace Brannoc;

/// <summary>Mirrors the full-screen fader's activity into <see cref="GameData.IsFading"/>, so systems can wait for a fade to end.</summary>
public sealed class LoadingFadingSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        ListenUntilDestroyed(FadingScreenUI.OnFadeStart, OnFadeStart);
        ListenUntilDestroyed(FadingScreenUI.OnFadeComplete, OnFadeComplete);
    }

    public void OnFadeStart() => game.IsFading = true;

    public void OnFadeComplete() => game.IsFading = false;
}
