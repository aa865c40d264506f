/*
 * Delivers each message to the outputs whose configuration accepts it. The constructor installs a
 * built-in configuration and then adds what the loaders supply; later changes come through
 * AddConfig, RemoveConfig or a loader's event, and all end in Publish, which swaps in a new array.
 * The public Write overloads wrap their input in a MessageBuilder and share one private Write,
 * which walks the current array, asks Accepts about severity and category rules, and builds the
 * message only for an accepting output. Changes copy, edit and publish the array without a lock,
 * so they rely on being made from one thread.
 */
using Kestle;
using Tavrin.Utilities;

namespace Tavrin.FilteredLogger;

/// <summary>
/// The filtered logger: an ordered list of output configurations, each an output with a severity filter and
/// per-category rules. Any thread may write; configurations change on the main thread at start-up, and writers
/// always see a complete list (it is replaced, never changed in place).
/// </summary>
public sealed class Logger
{
    /// <summary>
    /// Kept even while it is out of the list, so that RemoveConfig can put the same instance back.
    /// </summary>
    private readonly OutputConfiguration builtInOutputConfiguration;
    /// <summary>
    /// Remembered so that a later change can combine the autogenerate flags of the loaders again.
    /// </summary>
    private readonly List<ILoggerOutputConfigLoader> loaders = new();
    /// <summary>
    /// Starts empty because ProcessConfig reads it in the constructor before the built-in
    /// configuration exists.
    /// </summary>
    private OutputConfiguration[] outputConfigurations = Array.Empty<OutputConfiguration>();

    /// <summary>Creates the logger with the loaders found in the application's own code.</summary>
    public Logger()
        : this(CreateLoaders())
    {
    }

    /// <summary>Creates the logger with the given configuration loaders, in order.</summary>
    public Logger(IEnumerable<ILoggerOutputConfigLoader> configLoaders)
    {
        LogClassName = typeof(Log).FullName!;
        LoggerClassName = typeof(Logger).FullName!;
        // Cannot be null here: ProcessConfig returns null only for a configuration already in the
        // list, and the list is still empty.
        builtInOutputConfiguration = ProcessConfig(new DefaultOutputConfig())!;
        // Published before the loaders run, so warnings raised while adding their configurations
        // have an output to go to.
        outputConfigurations = [builtInOutputConfiguration];
        DefaultOutputConfiguration = builtInOutputConfiguration;

        var any = false;
        var autogenerate = false;
        foreach (var loader in configLoaders)
        {
            any = true;
            loaders.Add(loader);
            // Subscribed before loading and regardless of the result, so a loader that returns
            // null now can still supply a configuration later.
            loader.LoggerOutputConfigChangedFrom += OnLoaderConfigChanged;
            var config = loader.Load();
            if (config is null)
                continue;
            AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }
        // Without loaders categories are on. With loaders, at least one that returned a
        // configuration must ask for them, so a single loader returning null leaves them off.
        AutogenerateCategories = !any || autogenerate;
    }

    public string LogClassName { get; }

    public string LoggerClassName { get; }

    /// <summary>The first configuration that disables the built-in output, else the built-in one.</summary>
    public OutputConfiguration DefaultOutputConfiguration { get; private set; }

    /// <summary>Whether messages are given categories from their caller; without it category rules are skipped.</summary>
    public bool AutogenerateCategories { get; set; }

    /// <summary>
    /// A snapshot: a caller that keeps it does not see later additions or removals.
    /// </summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => Volatile.Read(ref outputConfigurations);

    /// <summary>Turns a configuration into an output configuration; null when that config is already loaded.</summary>
    public OutputConfiguration? ProcessConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var current = Volatile.Read(ref outputConfigurations);
        foreach (var existing in current)
        {
            // Compared by reference, so two separate objects with equal settings both load.
            if (ReferenceEquals(existing.Config, config))
            {
                Write(Severity.Warning, 0, "You are trying to load already loaded config.", null);
                return null;
            }
        }

        // Configurations with the same provider type share one output instance. If two of them
        // accept a message, that output receives it twice.
        ILoggerOutput? output = null;
        foreach (var existing in current)
        {
            if (existing.Config.OutputProviderType == config.OutputProviderType && existing.Output is not null)
            {
                output = existing.Output;
                break;
            }
        }
        // Reached when no listed configuration has a live output of this type, including when an
        // earlier attempt to create one gave null.
        output ??= CreateOutput(config.OutputProviderType);
        return new OutputConfiguration(config, output, SortCategories(config));
    }

    /// <summary>Adds a configuration; one that disables the built-in output removes it.</summary>
    public void AddConfig(ILoggerOutputConfig config)
    {
        var processed = ProcessConfig(config);
        if (processed is null)
            return;
        // Works on a copy, so writers looping over the current array are not disturbed.
        var list = new List<OutputConfiguration>(Volatile.Read(ref outputConfigurations));
        if (config.DisableBuiltInOutput)
            list.Remove(builtInOutputConfiguration);
        list.Add(processed);
        Publish(list);
    }

    /// <summary>Removes a configuration; the built-in output returns when nothing left disables it.</summary>
    public void RemoveConfig(ILoggerOutputConfig config)
    {
        var list = new List<OutputConfiguration>(Volatile.Read(ref outputConfigurations));
        var found = list.FindIndex(c => ReferenceEquals(c.Config, config));
        if (found < 0)
            return;
        var removed = list[found];
        list.RemoveAt(found);
        // The built-in output returns only when the last configuration disabling it goes. If A and
        // B both disable it, removing A leaves [B]; removing B empties the list and the built-in
        // one is added.
        if (removed.Config.DisableBuiltInOutput && !list.Exists(c => c.Config.DisableBuiltInOutput) && !list.Contains(builtInOutputConfiguration))
            list.Add(builtInOutputConfiguration);
        Publish(list);
    }

    public bool CanDisplayLog(Severity severity) => CanDisplayLog(0, severity);

    public bool CanDisplayLog(uint priority, Severity severity) => CanDisplayLog(DefaultOutputConfiguration, priority, severity);

    /// <summary>
    /// Runs the same test as a real write, but the category is not kept between calls. A null
    /// configuration counts as accepting.
    /// </summary>
    public bool CanDisplayLog(OutputConfiguration? configuration, uint priority, Severity severity)
    {
        string? category = null;
        var categoryFound = false;
        return Accepts(configuration, severity, priority, ref category, ref categoryFound, default);
    }

    public void Write(Severity severity, uint priority, object? message, EngineObject? context)
    {
        var builder = new MessageBuilder(message);
        Write(severity, priority, ref builder, context, default);
    }

    /// <summary>As <see cref="Write(Severity, uint, object?, EngineObject?)"/> from a known call site, whose category is found once.</summary>
    internal void Write(Severity severity, uint priority, object? message, EngineObject? context, CallSite site)
    {
        var builder = new MessageBuilder(message);
        Write(severity, priority, ref builder, context, site);
    }

    public void Write(Severity severity, uint priority, Func<string>? textBuilder, EngineObject? context)
    {
        var builder = new MessageBuilder(textBuilder);
        Write(severity, priority, ref builder, context, default);
    }

    public void Write(Severity severity, uint priority, in MessageArgs args, EngineObject? context)
    {
        var builder = new MessageBuilder(args);
        Write(severity, priority, ref builder, context, default);
    }

    /// <summary>
    /// The builder is passed by reference so that the text built for the first accepting output is
    /// reused for the next ones.
    /// </summary>
    private void Write(Severity severity, uint priority, ref MessageBuilder builder, EngineObject? context, CallSite site)
    {
        // Declared outside the loop so that the caller is looked up at most once per message,
        // however many configurations have rules.
        string? category = null;
        var categoryFound = false;
        foreach (var configuration in Volatile.Read(ref outputConfigurations))
        {
            if (!Accepts(configuration, severity, priority, ref category, ref categoryFound, site))
                continue;
            // Checked before Build, so a configuration whose output could not be created causes no
            // formatting.
            if (configuration.Output is not { } output)
                continue;
            var message = builder.Build();
            if (context is null)
                output.Log(message, priority, severity);
            else
                output.Log(message, priority, severity, context);
        }
    }

    private bool Accepts(OutputConfiguration? configuration, Severity severity, uint priority, ref string? category, ref bool categoryFound, CallSite site)
    {
        if (configuration is null)
            return true;
        // Severities are bit flags, and the filter is a mask of those let through. This cheap test
        // comes before any category work.
        if ((severity & configuration.Config.TypeFilter) == 0)
            return false;
        var categories = configuration.SortedCategories;
        if (categories.Count == 0)
            return true;
        // Finding the caller walks the stack: not needed when every rule lets the message through.
        if (!categoryFound && AllRulesAccept(categories, severity, priority))
            return true;
        if (!categoryFound)
        {
            // A separate flag is needed because null is a valid lookup result and must not trigger
            // another search.
            categoryFound = true;
            category = AutogenerateCategories ? CallerCategory.Find(site) : null;
        }
        // Without a category no rule can match, so the severity filter alone has decided.
        if (string.IsNullOrEmpty(category))
            return true;
        foreach (var rule in categories)
        {
            // Matches whole dotted parts: "Game" covers "Game" and "Game.Net" but not "GameNet".
            if (!IsCategoryOf(rule.category, category))
                continue;
            // The first match decides, and rules with more parts come first. With "Game.Net" at
            // minimum 5 and "Game" at 0, a "Game.Net.Http" message of priority 3 is rejected and
            // "Game" is not consulted.
            return (severity & rule.logTypeFilter) != 0 && priority >= rule.minimumPriority;
        }
        return true;
    }

    /// <summary>
    /// False does not mean rejection, only that the outcome depends on the category and the caller
    /// must be found.
    /// </summary>
    private static bool AllRulesAccept(IReadOnlyList<CategoryConfig> rules, Severity severity, uint priority)
    {
        for (var i = 0; i < rules.Count; i++)
        {
            var rule = rules[i];
            if ((severity & rule.logTypeFilter) == 0 || priority < rule.minimumPriority)
                return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="rule"/> equals one of the dot-prefixes of <paramref name="category"/>.</summary>
    private static bool IsCategoryOf(string rule, string category) =>
        !string.IsNullOrEmpty(rule) &&
        category.StartsWith(rule, StringComparison.Ordinal) &&
        (category.Length == rule.Length || category[rule.Length] == '.');

    private CategoryConfig[] SortCategories(ILoggerOutputConfig config)
    {
        if (config.Categories is not { } categories)
            return Array.Empty<CategoryConfig>();
        // OrderByDescending is stable: equal part counts keep their configured order.
        var sorted = categories.Where(c => c is not null).OrderByDescending(c => PartCount(c.category)).ToList();
        var kept = new List<CategoryConfig>(sorted.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Collects each repeated name once, so a name configured three times appears in the
        // warning a single time.
        var duplicates = new List<string>();
        foreach (var category in sorted)
        {
            // A null name counts as empty. Comparison is ordinal, so names differing only in case
            // are both kept.
            var name = category.category ?? "";
            if (seen.Add(name))
                kept.Add(category);
            else if (!duplicates.Contains(name))
                duplicates.Add(name);
        }
        if (duplicates.Count > 0)
        {
            // Goes to the configurations already published; the one being processed is not among
            // them yet.
            Write(Severity.Warning, 0,
                "Output config '" + config.GetType().FullName + "' contains duplicate categories:\n" +
                string.Join("\n", duplicates) + "\n" +
                "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
                null);
        }
        return kept.ToArray();
    }

    /// <summary>
    /// "Game.Net.Http" gives 3, "Game" gives 1 and an empty name 0, which sorts it last.
    /// </summary>
    private static int PartCount(string? category) => string.IsNullOrEmpty(category) ? 0 : category.Split('.').Length;

    /// <summary>
    /// Gives null for a missing or unsuitable type and for one whose construction fails. The
    /// configuration is still added, but Write skips it.
    /// </summary>
    private static ILoggerOutput? CreateOutput(Type? type)
    {
        if (type is null || !typeof(ILoggerOutput).IsAssignableFrom(type))
            return null;
        try
        {
            return (ILoggerOutput?)Activator.CreateInstance(type);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private void Publish(List<OutputConfiguration> list)
    {
        // One reference write makes the whole new list visible at once.
        Volatile.Write(ref outputConfigurations, list.ToArray());
        DefaultOutputConfiguration = list.Find(c => c.Config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
    }

    private void OnLoaderConfigChanged(ILoggerOutputConfig changed, ILoggerOutputConfig old)
    {
        // Removing first lets a loader report the same object as old and changed; in the other
        // order AddConfig would refuse it as already loaded. The replacement goes to the end of
        // the list.
        RemoveConfig(old);
        AddConfig(changed);
        var autogenerate = false;
        // Asks each loader again, as the change may have altered its flag.
        foreach (var loader in loaders)
            autogenerate |= loader.AutogenerateCategories;
        AutogenerateCategories = autogenerate;
    }

    private static IEnumerable<ILoggerOutputConfigLoader> CreateLoaders()
    {
        // Runs lazily inside the constructor's loop, so each loader is created, subscribed and
        // loaded before the next one is created.
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(ILoggerOutputConfigLoader)))
        {
            if (type.GetConstructor(Type.EmptyTypes) is null)
                continue;
            yield return (ILoggerOutputConfigLoader)Activator.CreateInstance(type)!;
        }
    }

    /// <summary>Builds the message object at most once, on first need.</summary>
    private struct MessageBuilder
    {
        private readonly object? message;
        private readonly Func<string>? textBuilder;
        private readonly MessageArgs args;
        /// <summary>
        /// Tells Build which of the three sources was set: 0 the object, 1 the text builder, 2 the
        /// format arguments.
        /// </summary>
        private readonly byte kind;
        private object? built;

        public MessageBuilder(object? message)
        {
            this.message = message;
            kind = 0;
        }

        public MessageBuilder(Func<string>? textBuilder)
        {
            this.textBuilder = textBuilder;
            kind = 1;
        }

        public MessageBuilder(in MessageArgs args)
        {
            this.args = args;
            kind = 2;
        }

        /// <summary>
        /// The result is never null, since missing values become the text "null", so a second call
        /// returns the stored object. A plain message is handed on as the object itself, not as
        /// text.
        /// </summary>
        public object Build() => built ??= kind switch
        {
            0 => message ?? "null",
            1 => textBuilder?.Invoke() ?? "null",
            _ => args.Format(),
        };
    }
}
