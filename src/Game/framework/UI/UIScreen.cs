using Kestle;

namespace Brannoc;

/// <summary>
/// Base of every screen: a root object shown by <see cref="Open"/> and hidden by <see cref="Close"/>, keyed by the
/// game state whose screen it is. The screen manager registers it when the scene is created and calls
/// <see cref="Subscribe"/> once, where a screen connects its buttons and takes its static instance.
/// </summary>
public class UIScreen : Behaviour, IUIScreen
{
    /// <summary>The state whose screen this is; at most one screen per state.</summary>
    public EGamestate type;

    /// <summary>Take <see cref="screen"/> from the first child when the scene is created.</summary>
    public bool getScreenFromChild = true;

    /// <summary>The root object shown and hidden.</summary>
    public GameObject? screen;

    /// <summary>Show the shared background behind this screen when it opens as a state's main screen.</summary>
    public bool useBackground;

    /// <summary>The background's colour while this screen is the main one.</summary>
    public Color backgroundColor = Color.White;

    /// <summary>The background's picture while this screen is the main one; none shows a plain colour.</summary>
    public string? backgroundSprite;

    /// <summary>Hidden whenever the screen opens.</summary>
    public List<GameObject> elementsToHideOnOpen = [];

    /// <summary>Shown whenever the screen closes.</summary>
    public List<GameObject> elementsToShowOnHide = [];

    public EGamestate Type => type;

    public bool UseBackground => useBackground;

    public Color BackgroundColor => backgroundColor;

    public string? BackgroundSprite => backgroundSprite;

    /// <summary>Hides <see cref="elementsToHideOnOpen"/>, then shows the root.</summary>
    public virtual void Open()
    {
        foreach (var element in elementsToHideOnOpen)
        {
            if (element)
                element.SetActive(false);
        }
        if (screen)
            screen!.SetActive(true);
    }

    /// <summary>Shows <see cref="elementsToShowOnHide"/>, then hides the root.</summary>
    public virtual void Close()
    {
        foreach (var element in elementsToShowOnHide)
        {
            if (element)
                element.SetActive(true);
        }
        if (screen)
            screen!.SetActive(false);
    }

    public virtual void Refresh()
    {
    }

    /// <summary>Called once by the screen manager when the scene is created.</summary>
    public virtual void Subscribe()
    {
    }

    /// <summary>Takes the root from the first child when <see cref="getScreenFromChild"/> is set.</summary>
    internal void PickRoot()
    {
        if (getScreenFromChild && Transform.ChildCount > 0)
            screen = Transform.GetChild(0).GameObject;
    }

    protected override void Awake() => PickRoot();
}
