/*
 * Covers three small collections: a repository keyed by class, a set that can draw a random
 * member, and a processor that runs commands and undoes them. Each test works on its own instance
 * and checks the return values that tell whether a call changed anything, along with the state
 * left behind.
 */
using Brannoc;

namespace Game.Tests.Framework.Collections;

public sealed class FrameworkCollectionsTests
{
    private class Settings(string name)
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// Derives from Settings so the test can show that a subclass gets its own slot and doesn't
    /// answer for its base.
    /// </summary>
    private sealed class SoundSettings(string name) : Settings(name);

    private sealed class Step(List<string> log, string name) : ICommand
    {
        public void Execute() => log.Add("do " + name);

        public void Undo() => log.Add("undo " + name);
    }

    [Fact]
    public void ATypeRepositoryHoldsOneValuePerExactClass()
    {
        var repository = new TypeRepository<Settings>();

        Assert.True(repository.TryCreateData(new Settings("base")));
        Assert.True(repository.TryCreateData(new SoundSettings("loud")));
        Assert.False(repository.TryCreateData(new SoundSettings("quiet")));
        Assert.Equal("loud", repository.Get<SoundSettings>().Name);
        Assert.Equal("base", repository.Get<Settings>().Name);

        // Overriding replaces an existing entry but doesn't create one, which is why the same call
        // returns false after the removal below. Removal goes by class too: the instance named
        // "any" takes out the one named "quiet".
        Assert.True(repository.OverrideData(new SoundSettings("quiet")));
        Assert.Equal("quiet", repository.Get<SoundSettings>().Name);
        Assert.True(repository.Remove(new SoundSettings("any")));
        Assert.False(repository.HasType<SoundSettings>());
        Assert.False(repository.OverrideData(new SoundSettings("again")));
        Assert.Throws<KeyNotFoundException>(() => repository.Get<SoundSettings>());
        Assert.True(new TypeRepository<Settings>(new() { [typeof(Settings)] = new Settings("ready") }).HasType<Settings>());
    }

    [Fact]
    public void ARandomizedSetChangesOnlyWhenItShouldAndPicksEveryMember()
    {
        // A fixed seed makes the 300 draws repeatable. With three members about 100 draws each are
        // expected, and the range of 70 to 130 catches a member that is favoured or left out.
        Kestle.GameRandom.InitState(5);
        var set = new RandomizedSet();
        Assert.Throws<InvalidOperationException>(() => set.GetRandom());

        Assert.True(set.Insert(1));
        Assert.True(set.Insert(2));
        Assert.True(set.Insert(3));
        Assert.False(set.Insert(2));
        Assert.True(set.Remove(1));
        Assert.False(set.Remove(1));
        Assert.True(set.Insert(4));

        var picked = Enumerable.Range(0, 300).Select(_ => set.GetRandom()).ToList();
        Assert.Equal([2, 3, 4], picked.Distinct().Order());
        Assert.All(picked.GroupBy(value => value), group => Assert.InRange(group.Count(), 70, 130));
    }

    [Fact]
    public void TheCommandProcessorExecutesAtOnceAndUndoesTheOldestCommandFirst()
    {
        var log = new List<string>();
        var processor = new CommandProcessor(1);

        processor.Process(new Step(log, "a"));
        processor.Process(new Step(log, "b"));
        processor.Undo();
        processor.Undo();
        // A third undo finds no command left and does nothing: the log gains no line and the count
        // stays at 0.
        processor.Undo();

        Assert.Equal(["do a", "do b", "undo a", "undo b"], log);
        Assert.Equal(0, processor.Count);
    }
}
