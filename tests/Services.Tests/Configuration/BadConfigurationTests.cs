/*
 * Starts the container repeatedly from damaged configuration texts and checks that the start ends
 * and that a logged error points to the damage. Most tests go through Boot, which resets the
 * static state, packages one text, raises the engine-loaded step and turns the two outcome events
 * into a nullable result. They feed it the seed whole, cut short, with misfitting values, with bad
 * escapes and with extreme nesting. The last test leaves Boot aside and calls ConfigTools
 * directly, because it damages a saved patch over an intact seed.
 */
using Services.Tests.Support;
using Tavrin;
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger.Configuration;
using Tavrin.Initialization;

namespace Services.Tests.Configuration;

/// <summary>
/// Broken packaged configurations and saved patches: every one ends in a failed or degraded start with an error
/// that names the node, never in an exception out of the container or a start left hanging.
/// </summary>
public sealed class BadConfigurationTests : EngineFrameworkTest
{
    /// <summary>
    /// The mutated texts are derived from this one, so it must itself start without errors, and a
    /// field added here is covered by the loops as well. The first "Services.Tests" in it has to
    /// stay inside servicesConfig, because one test cuts the text there.
    /// </summary>
    private const string Seed =
        "{\"servicesFacade\":{\"initializeCoreAutomatically\":true,\"servicesConfig\":{" +
        "\"localizationServiceType\":\"Services.Tests.Initialization.Doubles.FakeLocalizationService\"," +
        "\"assetsServiceType\":\"Services.Tests.Initialization.Doubles.FakeAssetsService\"},\"ignoredInitializationFailureTypes\":[\"A.B\"]}," +
        "\"logger\":{\"releaseBuildFilterSettings\":{\"typeFilter\":6},\"customCategories\":[{\"category\":\"Tavrin\",\"logTypeFilter\":6,\"minimumPriority\":0}]}," +
        "\"diagnostics\":{\"throwExceptions\":\"true\"},\"inputConfig\":{\"createEventSystem\":false},\"activityConfig\":{\"activityStateKey\":\"\"}}";

    // The nodes that services read as records ("diagnostics" is read as a raw tree).
    private static readonly string[] RecordNodes = ["servicesFacade", "logger", "inputConfig", "activityConfig"];

    /// <summary>
    /// Touches only servicesFacade and logger, the two nodes the patch test reads back as records;
    /// a further node here would need a read there too.
    /// </summary>
    private const string Patch =
        "{\"servicesFacade\":{\"waitForRemoteConfig\":false,\"ignoredInitializationFailureTypes\":[\"C.D\"]}," +
        "\"logger\":{\"customCategories\":[{\"category\":\"Tavrin\",\"logTypeFilter\":7}]}}";

    /// <summary>Starts the container afresh at engine load from <paramref name="text"/>; the reported result, null when it did not start.</summary>
    private bool? Boot(string text)
    {
        // Core is static and the loops call this method many times, so a container left running by
        // the previous text is shut down before the reset.
        if (Core.IsInitialized)
            Core.ShutDown(true);
        Core.Reset();
        ConfigTools.ResetConfigCache();
        Exceptions.Reset();
        Console.Clear();
        PackageConfig(text);
        bool? result = null;
        // Both handlers must be attached before OnEngineLoaded, and the result is read straight
        // after it, so a start that has not finished by then yields null.
        Core.InitializationSucceeded += () => result = true;
        Core.InitializationFailed += () => result = false;

        Core.OnEngineLoaded();

        Assert.False(Core.IsInitializing, "start left hanging: " + text);
        return result;
    }

    [Fact]
    public void TheSeedStartsCleanly()
    {
        Assert.True(Boot(Seed));
        Assert.Empty(Errors);
    }

    [Fact]
    public void EveryTruncationFailsTheStartWithAnErrorSayingWhere()
    {
        foreach (var text in JsonMutations.Truncations(Seed))
        {
            // Assert.False on a nullable also fails for null, so a start that raised neither event
            // does not pass as a failed one.
            Assert.False(Boot(text), text);
            Assert.Contains(Errors, e => e.StartsWith("Core initialization failed: the configuration is malformed ", StringComparison.Ordinal));
        }

        // The cut falls just after the opening quote of the first service type name, inside
        // servicesConfig. The full stop and line break in the expected prefix pin the path's end,
        // so a longer path would not match.
        Boot(Seed[..Seed.IndexOf("Services.Tests", StringComparison.Ordinal)]);
        Assert.Contains(Errors, e => e.StartsWith("Core initialization failed: the configuration is malformed in node 'servicesFacade/servicesConfig'.\n", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryValueOfAnotherShapeOrOutOfRangeIsLoggedNamingItsNode()
    {
        var mutations = JsonMutations.WrongTypes(Seed, RecordNodes).ToList();
        // Guards the loop below against passing on few or no mutations.
        Assert.True(mutations.Count > 30);
        foreach (var (path, text) in mutations)
        {
            // The result is ignored on purpose: a misfitting value may degrade the start or fail
            // it, and only the error is required.
            Boot(text);

            // Only the top-level node has to be named: a path such as logger/customCategories
            // gives logger.
            var node = path.Split('/')[0];
            Assert.True(Errors.Any(e => e.StartsWith($"Config node '{node}' ", StringComparison.Ordinal)), $"node not named for {path}: {text}");
        }
    }

    [Theory]
    [InlineData("{\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"Tavrin.\\q\"}}", "servicesFacade/remoteConfigHandlerTypeName")]
    [InlineData("{\"logger\":{\"customCategories\":[{\"category\":\"\\u00\"}]}}", "logger/customCategories/0/category")]
    [InlineData("{\"inputConfig\":{\"createEventSystem\":\"\\u1", "inputConfig/createEventSystem")]
    public void InvalidEscapesFailTheStartNamingTheNode(string text, string path)
    {
        Assert.False(Boot(text));

        Assert.Contains(Errors, e => e.StartsWith($"Core initialization failed: the configuration is malformed in node '{path}'.\n", StringComparison.Ordinal));
    }

    [Fact]
    public void NestingBeyondTheLimitFailsTheStartNamingTheNode()
    {
        // The 100,000 brackets are never closed. The expected prefix stops after two indexes, so
        // the test does not depend on the exact depth at which parsing gives up.
        Assert.False(Boot("{\"logger\":{\"customCategories\":" + new string('[', 100_000)));

        Assert.Contains(Errors, e => e.StartsWith("Core initialization failed: the configuration is malformed in node 'logger/customCategories/0/0/", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenSavedPatchIsReportedAndNeverStopsTheLoad()
    {
        // The expected hash is that of the seed, and Save records the same hash for the patch.
        // Without that match the patch would be dropped as made for another build and its text
        // would not be examined.
        ConfigTools.ExpectedConfigHash = Tavrin.Utilities.CryptographyUtility.MD5(Seed);
        PackageConfig(Seed);
        void Save(string patch)
        {
            // Clearing here keeps a message from one patch from satisfying the check for the next.
            // The file is written anew each time because an unreadable patch is deleted by the
            // load.
            Console.Clear();
            Storage.Preferences[ConfigTools.PatchedConfigHashKey] = ConfigTools.ExpectedConfigHash;
            Storage.PersistentFiles[ConfigTools.LastPatchFileName] = patch;
        }

        foreach (var patch in JsonMutations.Truncations(Patch))
        {
            Save(patch);

            ConfigTools.LoadConfig(true);

            Assert.Contains(Errors, e => e.StartsWith($"The saved configuration patch '{ConfigTools.LastPatchFileName}' is unreadable", StringComparison.Ordinal));
            Assert.False(Storage.PersistentFiles.ContainsKey(ConfigTools.LastPatchFileName));
        }

        foreach (var (path, patch) in JsonMutations.WrongTypes(Patch))
        {
            Save(patch);

            var config = ConfigTools.LoadConfig(true);
            // A value can merge without complaint and still not fit its field, so both records are
            // read before counting. Errors and warnings both count, as the report may come from
            // either step.
            config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>("servicesFacade");
            config.GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>("logger");

            Assert.True(Errors.Count + Warnings.Count > 0, $"nothing reported for {path}: {patch}");
        }
    }
}
