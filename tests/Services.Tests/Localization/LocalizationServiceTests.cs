/*
 * Checks the localization service from start to stop: which language starts active, how keys are
 * looked up, how a language change is announced and how right-to-left text is shaped. Most tests
 * call the inherited Start with a JSON node and then read the service, the console messages and
 * the logged errors and warnings. The device language and content roots are static state read
 * during the start, so a test that needs other values sets them first.
 */
using Kestle;
using Tavrin;
using Tavrin.Localization;
using Tavrin.Utilities;

namespace Services.Tests.Localization;

public sealed class LocalizationServiceTests : LocalizationTest
{
    /// <summary>
    /// The extra part follows the closed language list, so a non-empty one must begin with a comma.
    /// </summary>
    private static string Languages(string languages, string extra = "") => "{\"languages\":[" + languages + "]" + extra + "}";

    private static string Lang(string name, bool supported = true) => "{\"name\":\"" + name + "\",\"isSupported\":" + (supported ? "true" : "false") + "}";

    /// <summary>
    /// Each row holds the device language, the localization node and the name expected to be
    /// active. The rows step down the fallback order, and the last two show what overrides the
    /// device language.
    /// </summary>
    public static TheoryData<SystemLanguage, string, string> StartLanguages => new()
    {
        // The device's language when it is configured.
        { SystemLanguage.Arabic, Languages(Lang("English") + "," + Lang("Arabic")), "Arabic" },
        // Otherwise the default language.
        { SystemLanguage.Japanese, Languages(Lang("Arabic") + "," + Lang("English")), "English" },
        // Without the default, the first language whose name contains "english".
        { SystemLanguage.Japanese, Languages(Lang("Arabic") + "," + Lang("BritishEnglish"), ",\"defaultLanguage\":\"French\""), "BritishEnglish" },
        // Without one, the first supported language.
        { SystemLanguage.Japanese, Languages(Lang("Turkish", supported: false) + "," + Lang("Arabic"), ",\"defaultLanguage\":\"French\""), "Arabic" },
        // An unsupported device language is never active.
        { SystemLanguage.Arabic, Languages(Lang("Arabic", supported: false) + "," + Lang("English")), "English" },
        // Forcing the default language wins over a configured device language.
        { SystemLanguage.Arabic, Languages(Lang("Arabic") + "," + Lang("English"), ",\"forceDefaultLanguage\":true"), "English" },
    };

    [Theory]
    [MemberData(nameof(StartLanguages))]
    public void TheStartLanguageIsTheDeviceLanguageThenTheDefaultThenAnEnglishThenTheFirst(SystemLanguage device, string node, string expected)
    {
        // Replaces the English set by the base constructor, and must come before Start, which
        // resolves the language.
        DeviceLocale.SetLanguage(device);

        Start(node);

        Assert.Equal(expected, Service.ActiveLanguage?.Name);
        Assert.Equal(expected, Service.ActiveLanguageProperty.Value);
        Assert.Contains("Starting localization with language identifier '" + expected + "'.", Console.Messages());
    }

    [Fact]
    public void WithADataServiceTheStoredChoiceWinsAndAChangeIsStoredThere()
    {
        // Start has no argument for a data service, so this test registers the service type and
        // writes the whole package configuration itself before initializing.
        Core.Registry.Add(typeof(IDataService));
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{\"dataServiceType\":\"" +
                      typeof(ArabicChosenData).FullName + "\"}},\"localization\":" + EnglishAndArabic + "}");
        Core.Initialize();

        // The device language is English here and is configured too, so Arabic can have come only
        // from the stored choice.
        Assert.Equal("Arabic", Service.ActiveLanguage?.Name);
        Service.SetActiveLanguage("English");
        // Stored properties are keyed by container key and property key. Reading the property back
        // from the data service shows that the change reached the store and not just the service's
        // own state.
        var stored = (SmartProperty<string?>)Core.GetService<ArabicChosenData>()!.Properties[("local", LocalizationService.LanguagePropertyKey)];
        Assert.Equal("English", stored.Value);
        Assert.Equal("local", Service.DataContainerKey);
    }

    [Fact]
    public void AFallbackIsLoggedWithTheLanguageItChose()
    {
        DeviceLocale.SetLanguage(SystemLanguage.Japanese);

        Start();

        // The three messages follow one fallback: the device language is resolved first, its
        // absence from the node is logged as an error, and the replacement is logged last. The
        // error does not stop the service from initializing.
        Assert.Contains("Resolved initial language identifier: 'Japanese'.", Console.Messages());
        Assert.Contains("There's no language with identifier: 'Japanese' in the Localization Config Node.", Errors);
        Assert.Contains("Language identifier after fallback: 'English'.", Console.Messages());
        Assert.True(Service.IsInitialized);
    }

    [Fact]
    public void WithoutALocalizationNodeEnglishIsActiveAndEveryKeyComesBack()
    {
        // With no node at all the service still has an English language with a culture but no
        // texts, so a look-up falls through to the key. A node with a null language list behaves
        // differently, as the next test shows.
        Start(localizationNode: null);

        Assert.Equal("English", Service.ActiveLanguage?.Name);
        Assert.Equal("en-US", Service.ActiveLanguage?.CultureInfo.Name);
        Assert.Equal("ui.button.maxed", Service.GetString("ui.button.maxed"));
        Assert.Empty(Service.GetAllStrings());
    }

    /// <summary>A node whose language list is null has no languages: nothing starts active and keys come back.</summary>
    [Fact]
    public void ANullLanguageListLeavesNoLanguageInsteadOfFailingTheStart()
    {
        // The translations are there on purpose: "k" has a text under "english", yet the key comes
        // back because no language is active to look it up in.
        Start("{\"languages\":null,\"languageTranslationsCollection\":{\"english\":{\"k\":\"v\"}}}");

        Assert.Null(Service.ActiveLanguage);
        Assert.Empty(Service.GetAllLanguages());
        Assert.Null(Service.GetLanguage("English"));
        Assert.Equal("k", Service.GetString("k"));
    }

    /// <summary>
    /// Each row holds the key, whether it is found, the text that comes back and the expected
    /// warning or null. A null key answers an empty text, and neither a null nor an empty key is
    /// warned about.
    /// </summary>
    public static TheoryData<string?, bool, string, string?> LookUps => new()
    {
        { "ui.button.maxed", true, "MAXED", null },
        // A key stored with an empty text is found.
        { "empty", true, "", null },
        // Keys are case-sensitive: a key that differs in case is missing, and the key itself comes back.
        { "UI.BUTTON.MAXED", false, "UI.BUTTON.MAXED", "Key 'UI.BUTTON.MAXED' not found in localization data for 'English'" },
        { "", false, "", null },
        { null, false, "", null },
    };

    [Theory]
    [MemberData(nameof(LookUps))]
    public void ALookUpAnswersTheTranslationOrTheKeyAndWarnsAboutAMissingKey(string? key, bool found, string text, string? warning)
    {
        Start();

        Assert.Equal(found, Service.TryGetString(key, out var answer));

        Assert.Equal(text, answer);
        // GetString must agree with TryGetString, including when the key is missing.
        Assert.Equal(text, Service.GetString(key));
        if (warning is null)
            Assert.Empty(Warnings);
        else
            Assert.Contains(warning, Warnings);
    }

    [Fact]
    public void DebugTextsReplaceTheKeyWhenTheNodeAsksForThem()
    {
        Start("{\"returnDebugInfoInLocalizedStrings\":true,\"languageTranslationsCollection\":{\"english\":{\"a\":\"A\"}}}");

        Assert.Equal("key not found in lang English / b", Service.GetString("b"));
        Assert.Equal("key is empty", Service.GetString(""));
        // The cast picks the overload that takes a language record. "a" has an English text, so
        // the answer shows that a null language does not fall back to the active one.
        Assert.Equal("language is null / a", Service.GetString("a", (ILanguage?)null));
        Assert.Contains("Language passed to 'TryGetString' is null.", Warnings);
    }

    [Fact]
    public void TextsAreLookedUpInTheNamedLanguageAndFormatted()
    {
        Start();

        // English is active, yet the Arabic text is returned: the name picks the language for this
        // call, in any case.
        Assert.Equal("\u0622\u0646", Service.GetString("name", "arabic"));
        Assert.Equal("Hello Bob", Service.GetStringFormat("greeting", "Bob"));
        // Surplus arguments are ignored, as in string.Format.
        Assert.Equal("x and y", Service.GetStringFormat("pair", "x", "y", "unused"));
        Assert.Equal("missing", Service.GetStringFormat("missing", "x"));
        // The text is "{2}!", which needs three arguments. The service lets the format exception
        // through, whereas a label's controller catches it and shows the raw translation.
        Assert.Throws<FormatException>(() => Service.GetStringFormat("third", "a", "b"));
        // The texts come in the order of the node, with the empty one included.
        Assert.Equal(["MAXED", "", "Hello {0}", "{0} and {1}", "{2}!", "Ann"], Service.GetAllStrings());
        Assert.Equal(["English", "Arabic"], Service.GetAllLanguageNames());
    }

    [Fact]
    public void SettingALanguageByNameIgnoresCaseTellsTheObserversFirstAndThenRaisesTheEvent()
    {
        Start();
        // Observer and event handler write to the same list, so its order is the order of the
        // calls.
        var seen = new List<string>();
        var observer = new RecordingObserver(seen);
        Service.RegisterILanguageChangeObserver(observer);
        Service.LanguageChanged += language => seen.Add("event " + language?.Name);

        Service.SetActiveLanguage("arabic");

        // The list has no "observer text" entry, so the observer was told through the overload
        // that takes the language record.
        Assert.Equal(["registered", "observer Arabic", "event Arabic"], seen);
        Assert.Equal("Arabic", Service.ActiveLanguage?.Name);
        Assert.True(Service.ActiveLanguage?.RightToLeft);
        Assert.Equal("\u0627\u0644\u062D\u062F \u0627\u0644\u0623\u0642\u0635\u0649", Service.GetString("ui.button.maxed"));

        // Choosing the language that is already active, by record or by device language, tells
        // nobody.
        seen.Clear();
        Service.SetActiveLanguage(Service.ActiveLanguage);
        Service.SetActiveLanguage(SystemLanguage.Arabic);
        Assert.Empty(seen);
    }

    [Fact]
    public void AnUnknownLanguageIsLoggedAndRefusedAsAMissingArgument()
    {
        Start("{\"languages\":[{\"name\":\"English\"},{\"name\":\"Turkish\",\"isSupported\":false}]}");

        var error = Assert.Throws<ArgumentNullException>(() => Service.SetActiveLanguage("Klingon"));

        // The name is resolved to a record first. An unknown or unsupported name resolves to null,
        // and the exception names the record parameter "language", not the text that was passed.
        Assert.Equal("language", error.ParamName);
        Assert.Contains("There's no language with identifier: 'Klingon' in the Localization Config Node.", Errors);
        Assert.Throws<ArgumentNullException>(() => Service.SetActiveLanguage("turkish"));
        Assert.Contains("Language `turkish` is in config, but is unsupported.", Warnings);
        Assert.Equal("English", Service.ActiveLanguage?.Name);
    }

    [Fact]
    public void ALanguageRecordThatIsNotConfiguredIsRefused()
    {
        Start();

        // The name matches a configured language but the record is another object. It is refused
        // with a logged error instead of an exception, and the configured record stays active.
        Service.SetActiveLanguage(new Language { name = "English" });

        Assert.Contains("Attempting to set language 'English' but it is not defined in Config", Errors);
        Assert.Same(Service.GetLanguage("English"), Service.ActiveLanguage);
    }

    [Fact]
    public void StoppingTheServiceUnregistersEveryObserver()
    {
        Start();
        var seen = new List<string>();
        Service.RegisterILanguageChangeObserver(new RecordingObserver(seen));

        Core.Deinitialize();

        // Stopping calls the observer's unregister method without any language change, and the
        // active language can still be read afterwards.
        Assert.Equal(["registered", "unregistered"], seen);
        Assert.Equal("English", Service.ActiveLanguage?.Name);
    }

    [Fact]
    public void ACultureIsTakenFromTheNameOrTheBuiltInTableOrIsInvariant()
    {
        // An empty culture name makes the language name decide: Arabic is in the built-in table,
        // Elvish is not and gets the invariant culture, whose Name is empty.
        Assert.Equal("ar-SA", new Language { name = "Arabic", cultureInfoName = "" }.CultureInfo.Name);
        Assert.Equal("", new Language { name = "Elvish", cultureInfoName = "" }.CultureInfo.Name);
        // A culture name that cannot be used gives the invariant culture too, without an
        // exception.
        Assert.Equal("", new Language { name = "English", cultureInfoName = "not a culture!" }.CultureInfo.Name);
        Assert.Equal("tr-TR", new Language { name = "Turkish", cultureInfoName = "tr-TR" }.CultureInfo.Name);
    }

    [Fact]
    public void TheLocalizationCommandSetsTheNamedLanguage()
    {
        Start();
        // The command takes its argument as a component, so the parameter has to live on a game
        // object.
        var param = new GameObject("Button").AddComponent<LanguageParam>();
        param.language = "Arabic";

        LocaleCommands.SetActiveLanguage(param);

        Assert.Equal("Arabic", Service.ActiveLanguage?.Name);
        Assert.Contains("LocaleCommands is obsolete and will be removed in the future. Use LocalizationCommands instead.", Warnings);
    }

    [Fact]
    public void ApplyBiDiShapesAndReordersWithTheProgramsData()
    {
        Start();

        Assert.True(Service.HasBidiData);
        // The four letters come out in reverse, each in its joined form: the first letter, now at
        // the far right, takes its initial form, the middle two their medial forms and the last
        // its final form. The number moves to the left of the word but its digits keep their
        // order.
        Assert.Equal("12 \uFEEA\uFEE4\uFEB4\uFED7", Service.ApplyBiDi("\u0642\u0633\u0645\u0647 12"));
        Assert.Equal("abc", Service.ApplyBiDi("abc", Service.ActiveLanguage));
    }

    /// <summary>
    /// Null stands for missing data and the broken JSON for data that cannot be parsed. Both log an
    /// error and leave the service running.
    /// </summary>
    [Theory]
    [InlineData(null, "Bidirectional text data 'Localization/BidiData' not found; right-to-left text is reordered but not shaped.")]
    [InlineData("{\"decompositions\": [ {\"code\": } ] }", "Bidirectional text data 'Localization/BidiData' could not be parsed: ")]
    public void WithoutReadableDataTheServiceStartsAndReordersWithoutShaping(string? data, string error)
    {
        // The text is static because the container creates the service itself, so it must be set
        // before Start.
        DataDouble.Text = data;

        Start(serviceType: typeof(DataDouble).FullName!);

        Assert.True(Service.IsInitialized);
        Assert.False(Service.HasBidiData);
        // Only the start of the message is compared, since the parser's own text follows it.
        Assert.Contains(Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        // The two letters change places but keep their base code points, which shows reordering
        // without shaping.
        Assert.Equal("\u0628\u0627", Service.ApplyBiDi("\u0627\u0628"));
    }

    [Fact]
    public void TheContentsDataTakesPrecedenceOverTheBuiltInCopy()
    {
        var root = Path.Combine(Path.GetTempPath(), "bidi-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Localization"));
        try
        {
            // The first entry gives one letter its isolated form and nothing else. The second has
            // a code that is not hexadecimal, so it is the one entry counted as skipped.
            File.WriteAllText(Path.Combine(root, "Localization", "BidiData.json"), "{\"decompositions\":[{\"code\":\"FE8F\",\"form\":\"isolated\",\"chars\":\"0628\"},{\"code\":\"zz\"}]}");
            // Drops the program's content folder set by the base constructor, so the temporary
            // folder is the only root when the service loads its data.
            Resources.Reset();
            Resources.AddRoot(root);

            Start();

            Assert.Contains("Bidirectional text data 'Localization/BidiData': 1 entries could not be read and were skipped.", Warnings);
            // Two such letters in a row would normally join. This data has just the isolated form,
            // so both show it, which proves that the built-in copy was not used.
            Assert.Equal("\uFE8F\uFE8F", Service.ApplyBiDi("\u0628\u0628"));
        }
        finally
        {
            // The root is removed before its folder is deleted, also when an assertion fails.
            Resources.Reset();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Writes each call into the list it is given. The two language overloads write different
    /// texts, so a test can tell which one was called.
    /// </summary>
    private sealed class RecordingObserver(List<string> seen) : ILanguageChangeObserver
    {
        public void OnRegisteredToLanguageChanges() => seen.Add("registered");

        public void OnUnregisteredFromLanguageChanges() => seen.Add("unregistered");

        public void OnLanguageChanged(ILanguage language) => seen.Add("observer " + language.Name);

        public void OnLanguageChanged(string language) => seen.Add("observer text " + language);
    }
}
