/*
 * Drives the locale class by name through the Java bridge and compares its answers with the
 * phone's own locale settings. xUnit builds a new instance for each case, so a default set or
 * cleared on one phone does not carry over to the next.
 */
using Device.Java;
using Device.Plugins.Platform;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Platform;

public sealed class LocalePluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    /// <summary>
    /// The second case covers upper-case input and a missing country, which comes back as an empty
    /// string, not null.
    /// </summary>
    [Theory]
    [InlineData("pt", "br", "pt", "BR")]
    [InlineData("ZH", "", "zh", "")]
    public void TheDefaultLocaleReportsItsLanguageLowerAndCountryUpper(string language, string country, string expectedLanguage, string expectedCountry)
    {
        phone.Locale.SetDefault(language, country);
        using var cls = new JavaClass(LocalePlugin.ClassName);
        using var locale = cls.CallStatic<JavaObject>("getDefault")!;

        Assert.Equal(expectedLanguage, locale.Call<string>("getLanguage"));
        Assert.Equal(expectedCountry, locale.Call<string>("getCountry"));
    }

    [Fact]
    public void ADeviceWithoutADefaultLocaleAnswersNull()
    {
        phone.Locale.ClearDefault();
        using var cls = new JavaClass(LocalePlugin.ClassName);

        Assert.Null(cls.CallStatic<JavaObject>("getDefault"));
        Assert.Null(phone.Locale.Language);
    }

    [Fact]
    public void ALocaleMadeByItsConstructorIsIndependentOfTheDefault()
    {
        // The default stays "en", the test phone's starting language, because the constructor's
        // arguments fill only this object.
        using var locale = new JavaObject(LocalePlugin.ClassName, "fr", "ca");

        Assert.Equal("fr_CA", locale.Call<string>("toString"));
        Assert.Equal("en", phone.Locale.Language);
    }
}
