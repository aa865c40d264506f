/*
 * Checks that a renderer shows only while it is enabled and its object is active, and that a null
 * material name reads back as empty text.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Rendering;

public class RendererTests : EngineTest
{
    [Fact]
    public void ARendererIsVisibleOnlyWhenEnabledOnAnActiveObject()
    {
        var go = new GameObject("Button");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.MaterialName = "onMaterial";
        Assert.True(renderer.IsVisible);

        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);
        // Enabled again first, so that only the inactive object can hide it.
        renderer.Enabled = true;
        go.SetActive(false);
        Assert.False(renderer.IsVisible);

        renderer.MaterialName = null!;
        Assert.Equal("", renderer.MaterialName);
    }
}
