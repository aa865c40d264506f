using Bank.Tests.Support;
using Brannoc;
using Brannoc.Pooling;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The pool descriptions of the content, filled when the program's scene starts.</summary>
public sealed class PoolContentTests : LoadedGameTest
{
    [Fact]
    public void EveryPooledTemplateOfTheGameIsFilledUpFrontAtStart()
    {
        var pools = Resources.LoadAll<Pool>("Pooling");
        var described = pools.Select(p => p.Template.Name).ToHashSet();
        var handedOut = Resources.LoadAll<ScriptableItem>("Items").SelectMany(r => r.Models).Select(m => m.Name)
            .Append(Bootstrap.GetSystem<PopupSystem>().popupTemplate!.Name);

        Assert.Subset(described, handedOut.ToHashSet());
        // Nothing was made on first use: every pool holds at least its described instances.
        Assert.All(pools, p => Assert.Equal(p.Capacity, PoolingSystem.IdleCount(p.Template.Name) + PoolingSystem.BusyCount(p.Template.Name)));
    }
}
