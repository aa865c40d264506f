namespace Kestle;

/// <summary>Scene loading of the running engine (<see cref="Engine.Current"/>); see <see cref="SceneRegistry"/>.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Engine.Current.Scenes.ActiveScene;

    /// <summary>Loads the scene with that build index at the end of the frame, replacing every loaded scene unless <paramref name="additive"/>.</summary>
    public static void LoadScene(int buildIndex, bool additive = false) => Engine.Current.Scenes.LoadScene(buildIndex, additive);

    /// <summary>Unloads the loaded scene with that build index at the end of the frame.</summary>
    public static void UnloadScene(int buildIndex) => Engine.Current.Scenes.UnloadScene(buildIndex);

    /// <summary>Makes an empty scene at run time; see <see cref="SceneRegistry.CreateScene"/>.</summary>
    public static Scene CreateScene(string name) => Engine.Current.Scenes.CreateScene(name);

    /// <summary>The loaded scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Engine.Current.Scenes.GetSceneByName(name);

    public static void MoveGameObjectToScene(GameObject go, Scene scene) => Engine.Current.Scenes.MoveGameObjectToScene(go, scene);
}
