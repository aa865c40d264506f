using Kestle;

namespace Brannoc;

/// <summary>
/// The screen manager: registers the scene's active screens when the scene is created (by state, and by class
/// for screens of a derived class), subscribes each once, and opens and closes them by state.
/// </summary>
/// <remarks>
/// Registries are static and rebuilt at every scene creation. Duplicate states or classes abort the registration
/// before any screen is subscribed. Main thread only.
/// </remarks>
[ExecutionOrder(StartOrder.ScreenManager)]
public sealed class UIManager : Behaviour
{
    private static Dictionary<EGamestate, UIScreen> stateScreens = [];
    private static Dictionary<Type, UIScreen> uiScreens = [];
    private static Image? background;

    /// <summary>The shared background shown behind main screens that ask for it.</summary>
    public Image? backgroundScreen;

    /// <summary>The screen the designer's preview command shows.</summary>
    public EGamestate previewScreen;

    /// <summary>
    /// Closes every registered screen, then opens the one of <paramref name="type"/> if there is one and shows or hides
    /// the shared background as it asks. A state without a screen ends with all closed (the background unchanged).
    /// </summary>
    public static void OpenScreen(EGamestate type)
    {
        foreach (var screen in stateScreens.Values)
            screen.Close();
        if (!stateScreens.TryGetValue(type, out var opened))
            return;
        opened.Open();
        if (background)
        {
            background!.GameObject.SetActive(opened.UseBackground);
            background.Sprite = opened.BackgroundSprite;
            background.Color = opened.BackgroundColor;
        }
    }

    /// <summary>Gives the shared background <paramref name="sprite"/> in white.</summary>
    public static void ChangeBackground(string? sprite) => ChangeBackground(sprite, Color.White);

    /// <summary>Gives the shared background <paramref name="sprite"/> in <paramref name="color"/>.</summary>
    public static void ChangeBackground(string? sprite, Color color)
    {
        if (!background)
            return;
        background!.Sprite = sprite;
        background.Color = color;
    }

    /// <summary>Opens the screen of <paramref name="type"/> on top of the open ones.</summary>
    /// <exception cref="KeyNotFoundException">No screen is registered for the state.</exception>
    public static void OpenScreenAdditionaly(EGamestate type) => GetUIScreen(type).Open();

    /// <exception cref="KeyNotFoundException">No screen is registered for the state.</exception>
    public static void CloseScreen(EGamestate type) => GetUIScreen(type).Close();

    /// <exception cref="KeyNotFoundException">No screen is registered for the state.</exception>
    public static UIScreen GetUIScreen(EGamestate type) =>
        stateScreens.TryGetValue(type, out var screen)
            ? screen
            : throw new KeyNotFoundException($"No screen is registered for the state {type}.");

    /// <summary>The registered screen whose exact class is <typeparamref name="T"/>.</summary>
    /// <exception cref="KeyNotFoundException">No screen of that class is registered (plain screens never are).</exception>
    public static T GetUIScreen<T>() where T : UIScreen =>
        uiScreens.TryGetValue(typeof(T), out var screen)
            ? (T)screen
            : throw new KeyNotFoundException($"No screen of class {typeof(T).Name} is registered in this scene.");

    /// <summary>The registered screen whose exact class is <typeparamref name="T"/>, or null when none is.</summary>
    public static T? FindUIScreen<T>() where T : UIScreen =>
        uiScreens.TryGetValue(typeof(T), out var screen) ? (T)screen : null;

    /// <summary>Forgets every registered screen. For tests.</summary>
    public static void ResetStatics()
    {
        stateScreens = [];
        uiScreens = [];
        background = null;
    }

    /// <summary>Designer command: closes every screen of the scene and opens the first one of <see cref="previewScreen"/>.</summary>
    public void ShowPreview()
    {
        var opened = false;
#pragma warning disable RS0030 // scene-wide find editing preview, outside play
        foreach (var screen in FindObjectsByType<UIScreen>(includeInactive: true))
#pragma warning restore RS0030
        {
            screen.Close();
            if (!opened && screen.Type == previewScreen)
            {
                screen.Open();
                opened = true;
            }
        }
    }

    /// <summary>Designer command: closes every screen of the scene.</summary>
    public void HidePreview()
    {
#pragma warning disable RS0030 // scene-wide find editing preview, outside play
        foreach (var screen in FindObjectsByType<UIScreen>(includeInactive: true))
#pragma warning restore RS0030
            screen.Close();
    }

    protected override void Awake()
    {
#pragma warning disable RS0030 // scene-wide find once, when the scene is created
        Register(FindObjectsByType<UIScreen>());
#pragma warning restore RS0030
        background = backgroundScreen;
    }

    private static void Register(UIScreen[] screens)
    {
        ResetStatics();
        var byState = new Dictionary<EGamestate, UIScreen>();
        var byClass = new Dictionary<Type, UIScreen>();
        foreach (var screen in screens)
        {
            if (!byState.TryAdd(screen.Type, screen))
                throw new InvalidOperationException(
                    $"Two screens for the state {screen.Type}: '{byState[screen.Type].Name}' and '{screen.Name}'.");
            var type = screen.GetType();
            if (type != typeof(UIScreen) && !byClass.TryAdd(type, screen))
                throw new InvalidOperationException(
                    $"Two screens of class {type.Name}: '{byClass[type].Name}' and '{screen.Name}'.");
        }
        stateScreens = byState;
        uiScreens = byClass;
        foreach (var screen in byState.Values)
        {
            screen.PickRoot();
            screen.Subscribe();
        }
    }
}
