namespace Kestle;

/// <summary>Scene loading of the running engine (<see cref="Engine.Current"/>); see <see cref="SceneRegistry"/>.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Engine.Current.Scenes.ActiveScene;

    /// <summary>Loads the scene with that build index at the end of the frame, replacing every loaded scene unless <paramref name="additive"/>.</summary>
    public static void LoadScene(int buildIndex, bool additive = false) => Engine.Current.Scenes.LoadScene(buildIndex, additive);

    /// <summary>Unloads the loaded scene with that build index at the end of the frame.</summary>
    public static void UnloadScene(int buildIndex) => Engine.Current.Scenes.UnloadScene(buildIndex);
}
