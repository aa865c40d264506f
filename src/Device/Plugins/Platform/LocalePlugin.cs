using Device.Java.Runtime;

namespace Device.Plugins.Platform;

/// <summary>
/// java.util.Locale: the device's default locale, settable for tests. Languages read lower-case and countries
/// upper-case, as Java normalises them; with no default set, getDefault() answers null.
/// </summary>
public sealed class LocalePlugin : SimulatedPlugin
{
    public const string ClassName = "java.util.Locale";

    private readonly object gate = new();
    private LocaleValue? current = new("en", "US");

    internal LocalePlugin(PluginHost host)
        : base("locale", host)
    {
    }

    /// <summary>The default locale's language ("en"); null when the device reports no default.</summary>
    public string? Language
    {
        get
        {
            lock (gate)
                return current?.Language;
        }
    }

    /// <summary>The default locale's country ("US", or empty); null when the device reports no default.</summary>
    public string? Country
    {
        get
        {
            lock (gate)
                return current?.Country;
        }
    }

    public void SetDefault(string language, string country = "")
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(country);
        lock (gate)
            current = new LocaleValue(language, country);
    }

    /// <summary>Makes getDefault() answer null.</summary>
    public void ClearDefault()
    {
        lock (gate)
            current = null;
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        JvmClass? localeClass = null;
        localeClass = new JvmClassBuilder(ClassName)
            .Implements("java.io.Serializable", "java.lang.Cloneable")
            .Constructor([JavaType.String], call => new JvmObject(localeClass!, new LocaleValue(call.RequireString(0, "language"), "")))
            .Constructor([JavaType.String, JavaType.String], call =>
                new JvmObject(localeClass!, new LocaleValue(call.RequireString(0, "language"), call.RequireString(1, "country"))))
            .Static("getDefault", JavaType.Reference(ClassName), [], _ =>
            {
                lock (gate)
                    return current is null ? null : new JvmObject(localeClass!, current);
            })
            .Method("getLanguage", JavaType.String, [], call => call.SelfState<LocaleValue>().Language)
            .Method("getCountry", JavaType.String, [], call => call.SelfState<LocaleValue>().Country)
            .Method("toString", JavaType.String, [], call => call.SelfState<LocaleValue>().ToString())
            .Build();
        yield return localeClass;
    }

    private sealed class LocaleValue
    {
        public LocaleValue(string language, string country)
        {
            Language = language.ToLowerInvariant();
            Country = country.ToUpperInvariant();
        }

        public string Language { get; }
        public string Country { get; }

        public override string ToString() => Country.Length == 0 ? Language : Language + "_" + Country;
    }
}
