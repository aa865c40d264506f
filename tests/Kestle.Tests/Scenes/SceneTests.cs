/*
 * Checks how scenes replace, join and leave one another, and which objects survive. Scenes are
 * registered as a build index, a name and a callback that creates their objects. LoadNow takes
 * effect within the call, while changes asked of SceneManager are checked after an engine step.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Scenes;

public class SceneTests : EngineTest
{
    [Fact]
    public void LoadingASceneReplacesTheLoadedOnesButKeepsPersistentObjects()
    {
        Engine.Scenes.Register(0, "First", _ => new GameObject("FromFirst"));
        Engine.Scenes.Register(1, "Second", _ => new GameObject("FromSecond"));
        Engine.Scenes.LoadNow(0);
        var first = GameObject.Find("FromFirst")!;
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);

        SceneManager.LoadScene(1);
        // The load is only requested so far; the old scene's object lives until the next step.
        Assert.True(first != null);
        Engine.Step();

        // The variable still holds its reference, but a destroyed engine object compares equal to
        // null.
        Assert.True(first == null);
        Assert.NotNull(GameObject.Find("FromSecond"));
        Assert.True(kept != null);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(["Second"], Engine.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal([kept], Engine.Scenes.Persistent.GetRootGameObjects());
    }

    [Fact]
    public void AdditiveScenesCanBeUnloadedByIndexWithTheirRootObjects()
    {
        Engine.Scenes.Register(0, "Base", _ => new GameObject("Base"));
        Engine.Scenes.Register(1, "Extra", _ =>
        {
            new GameObject("Extra1");
            new GameObject("Extra2");
        });
        Engine.Scenes.LoadNow(0);
        var extra = Engine.Scenes.LoadNow(1, additive: true);
        Assert.Equal(2, extra.RootCount);

        SceneManager.UnloadScene(1);
        Engine.Step();

        Assert.Null(GameObject.Find("Extra1"));
        Assert.NotNull(GameObject.Find("Base"));
        Assert.False(extra.IsLoaded);
    }

    [Fact]
    public void AnUnregisteredBuildIndexIsAClearError()
    {
        // Nothing is registered in this test, and the error comes from the call itself, not from a
        // later step.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        Assert.Contains("7", error.Message);
    }
}
