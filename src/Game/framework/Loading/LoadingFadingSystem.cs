namespace Brannoc;

/// <summary>Mirrors the full-screen fader's activity into <see cref="GameData.IsFading"/>, so systems can wait for a fade to end.</summary>
public sealed class LoadingFadingSystem : GameSystem, IIniting
{
    private bool subscribed;

    public void OnInit()
    {
        FadingScreenUI.OnFadeStart -= OnFadeStart;
        FadingScreenUI.OnFadeComplete -= OnFadeComplete;
        FadingScreenUI.OnFadeStart += OnFadeStart;
        FadingScreenUI.OnFadeComplete += OnFadeComplete;
        subscribed = true;
    }

    public void OnFadeStart() => game.IsFading = true;

    public void OnFadeComplete() => game.IsFading = false;

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        FadingScreenUI.OnFadeStart -= OnFadeStart;
        FadingScreenUI.OnFadeComplete -= OnFadeComplete;
    }
}
