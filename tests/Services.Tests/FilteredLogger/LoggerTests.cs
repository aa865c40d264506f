/*
 * Runs messages through a real Logger and reads from the engine's console what came out. A test
 * builds a Rules configuration, wraps it in a Loader and installs the logger through the static
 * Log class; the logging calls then pass the type filter, the category rules and the minimum
 * priority. Log is shared state, so a test has to install its logger before it writes anything.
 * Other tests swap, remove or repeat a configuration while the logger is in use.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin.FilteredLogger;
using Tavrin.FilteredLogger.Configuration;
using Tavrin.FilteredLogger.Output;

namespace Services.Tests.FilteredLogger;

public sealed class LoggerTests : FrameworkTest
{
    /// <summary>
    /// Replaces the built-in output rather than adding to it: because DisableBuiltInOutput is true,
    /// a message refused by these filters doesn't reach the console by the other way.
    /// </summary>
    private sealed class Rules(Severity filter, params CategoryConfig[] categories) : ILoggerOutputConfig
    {
        public IReadOnlyList<CategoryConfig>? Categories => categories;
        public Severity TypeFilter => filter;
        public Type? OutputProviderType => typeof(KestleOutput);
        public bool DisableBuiltInOutput => true;
    }

    private sealed class Loader(ILoggerOutputConfig config) : ILoggerOutputConfigLoader
    {
        public event Action<ILoggerOutputConfig, ILoggerOutputConfig>? LoggerOutputConfigChangedFrom;
        public bool AutogenerateCategories => true;
        public ILoggerOutputConfig? Load() => config;
        /// <summary>
        /// The new configuration goes first and the old one second. The old one is the
        /// constructor's, and Load keeps returning it, so a second Change would again name that
        /// first configuration as the one to replace.
        /// </summary>
        public void Change(ILoggerOutputConfig now) => LoggerOutputConfigChangedFrom?.Invoke(now, config);
    }

    /// <summary>Counts how often it was turned into text.</summary>
    private sealed class Counted
    {
        public int Formatted { get; private set; }

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }

    private static CategoryConfig Rule(string category, Severity filter, uint minimumPriority = 0) =>
        new() { category = category, logTypeFilter = filter, minimumPriority = minimumPriority };

    private static void Use(ILoggerOutputConfig config) => Log.SetLogger(new Logger([new Loader(config)]));

    [Fact]
    public void TheDefaultLoggerNodeOfAReleasedBuildShowsWarningsAndErrorsOnly()
    {
        var node = new LoggerConfiguratorConfigNode();
        Assert.Equal(Severity.Warning | Severity.Error, node.releaseBuildFilterSettings.typeFilter);
        // No category rules are given, so the type filter alone decides.
        Log.SetLogger(new Logger([new Loader(new Rules(node.releaseBuildFilterSettings.typeFilter))]));

        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");

        Assert.Equal(["warning", "error"], Console.Messages());
        Assert.Equal(typeof(KestleOutput), node.OutputProviderType);
    }

    [Fact]
    public void TheMostSpecificCategoryDecides()
    {
        var ns = typeof(LoggerTests).Namespace!;
        // Both rules cover this method's messages, and the longer category wins: Info is dropped
        // although the namespace rule would take it, and Error passes although the namespace rule
        // would not. Elsewhere.Write falls under the namespace rule only, so there the outcome is
        // the reverse: Info passes and Warning is dropped.
        Use(new Rules(Severity.All,
            Rule(ns, Severity.Info),
            Rule(ns + "." + nameof(LoggerTests) + "." + nameof(TheMostSpecificCategoryDecides), Severity.Error)));

        Log.Info("dropped by the method rule");
        Log.Error("kept by the method rule");
        new Elsewhere().Write();

        Assert.Equal(["kept by the method rule", "namespace rule lets info through"], Console.Messages());
    }

    private sealed class Elsewhere
    {
        public void Write()
        {
            Log.Info("namespace rule lets info through");
            Log.Warning("namespace rule drops warnings");
        }
    }

    /// <summary>
    /// Its category ends in its own name, not in that of the calling test, so the caller's rule
    /// doesn't cover it and Severity.All lets it through.
    /// </summary>
    private static void LogFromHelper(int call) => Log.Info("helper " + call);

    [Fact]
    public void EachCallSiteKeepsTheCategoryOfItsOwnMethodOnEveryCall()
    {
        var ns = typeof(LoggerTests).Namespace!;
        Use(new Rules(Severity.All, Rule(ns + "." + nameof(LoggerTests) + "." + nameof(EachCallSiteKeepsTheCategoryOfItsOwnMethodOnEveryCall), Severity.Error)));

        // Several rounds are needed, because a category mixed up between the two methods might
        // show only once each call site has run before.
        for (var call = 0; call < 3; call++)
        {
            Log.Info("refused by the method rule");
            LogFromHelper(call);
            Log.Error("kept " + call);
        }

        Assert.Equal(["helper 0", "kept 0", "helper 1", "kept 1", "helper 2", "kept 2"], Console.Messages());
    }

    [Fact]
    public void AMessageBelowTheRulesMinimumPriorityIsDropped()
    {
        Use(new Rules(Severity.All, Rule(typeof(LoggerTests).Namespace!, Severity.All, minimumPriority: 5)));

        // The minimum is inclusive: with a limit of 5, priority 4 is dropped and 5 passes.
        Log.Warning("low", 4u);
        Log.Warning("high", 5u);

        Assert.Equal(["high"], Console.Messages());
    }

    [Fact]
    public void ArgumentsAreNeverFormattedWhenNoOutputAcceptsTheMessage()
    {
        Use(new Rules(Severity.Error));
        var argument = new Counted();
        var built = 0;

        Log.InfoFormat("{0}", argument);
        Log.Info(() => (++built).ToString());
        // The one call the Error filter accepts. It accounts for the single formatting, so the two
        // Info calls before it formatted nothing and never ran the delegate.
        Log.ErrorFormat("{0}", argument);

        Assert.Equal(1, argument.Formatted);
        Assert.Equal(0, built);
        Assert.Equal(["counted"], Console.Messages());
    }

    [Fact]
    public void RemovingTheOnlyReplacingConfigurationBringsTheBuiltInOutputBack()
    {
        var rules = new Rules(Severity.Error);
        Use(rules);

        Log.Info("hidden");
        // Has to be the instance that was loaded. With it goes the only configuration that
        // disabled the built-in output, so the default configuration takes over and Info shows
        // again.
        Log.RemoveConfig(rules);
        Log.Info("shown");

        Assert.Equal(["shown"], Console.Messages());
        Assert.IsType<DefaultOutputConfig>(Log.Logger.DefaultOutputConfiguration.Config);
    }

    [Fact]
    public void AConfigurationAddedTwiceAndDuplicateCategoriesAreReported()
    {
        // "A.B" comes twice with different filters, and the shorter "A" stands between them.
        // Sorting puts the more specific category first and leaves one entry for the pair, giving
        // "A.B", "A".
        var rules = new Rules(Severity.All, Rule("A.B", Severity.All), Rule("A", Severity.All), Rule("A.B", Severity.Error));
        Use(rules);

        Log.AddConfig(rules);

        Assert.Contains("You are trying to load already loaded config.", Warnings);
        Assert.Contains(Warnings, w => w.Contains("contains duplicate categories:\nA.B\nFirst found category will be used", StringComparison.Ordinal));
        Assert.Equal(["A.B", "A"], Log.Logger.OutputConfigurations.Single().SortedCategories.Select(c => c.category));
    }

    [Fact]
    public void AChangedLoaderConfigurationReplacesTheOldOne()
    {
        var loader = new Loader(new Rules(Severity.Error));
        Log.SetLogger(new Logger([loader]));

        // Info is refused under the Error filter loaded first, so the message can appear only if
        // the new configuration has taken effect.
        loader.Change(new Rules(Severity.All));
        Log.Info("now shown");

        Assert.Equal(["now shown"], Console.Messages());
    }

    [Fact]
    public void AContextObjectIsPassedToTheConsole()
    {
        var context = new GameObjectless { Name = "ctx" };

        Log.WarningFormat(context, "{0}-{1}", 1, 2);

        Assert.Same(context, Console.Entries.Single().Context);
        Assert.Equal("1-2", Console.Entries.Single().Message);
    }

    private sealed class GameObjectless : EngineObject;
}
