using Kestle;
using Tavrin.Threading;
using Tavrin.Utilities;

namespace Tavrin.Initialization;

/// <summary>
/// Hooks the framework into an engine: records the application facts now, and once the first scene has
/// loaded records the main thread and sets the container up (which starts it when the configuration says so).
/// </summary>
public static class ServicesStartup
{
    /// <summary>Call once, on the main thread, before the engine loads its first scene.</summary>
    public static void Attach(Engine engine, ApplicationPaths paths, bool batchMode)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Application.Record(paths, batchMode);
        void OnFirstScene(Scene scene)
        {
            engine.Scenes.SceneLoaded -= OnFirstScene;
            ThreadUtility.SetMainThreadId();
            Core.OnEngineLoaded();
        }
        engine.Scenes.SceneLoaded += OnFirstScene;
    }
}
