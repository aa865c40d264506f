/*
 * Follows the path by which a game asks Android about apps: the engine's player class gives the
 * current activity, which gives the package name or the package manager, which gives a launch
 * intent. Each step is a Java object that the test disposes.
 */
using Device.Java;
using Device.Plugins.Platform;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Platform;

public sealed class ApplicationPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    [Fact]
    public void TheCurrentActivityReportsThePackageName()
    {
        phone.Application.PackageName = "com.example.vault";
        using var player = new JavaClass(ApplicationPlugin.EnginePlayerClassName);
        using var activity = player.GetStatic<JavaObject>(ApplicationPlugin.CurrentActivityField)!;

        Assert.Equal("com.example.vault", activity.Call<string>("getPackageName"));
    }

    /// <summary>
    /// The test installs only the first package, yet "com.example.bank" is expected too, so the
    /// phone has it from the start.
    /// </summary>
    [Theory]
    [InlineData("com.example.installed", true)]
    [InlineData("com.example.bank", true)]
    [InlineData("com.example.absent", false)]
    public void TheLaunchIntentExistsOnlyForInstalledPackages(string packageName, bool installed)
    {
        phone.Application.Install("com.example.installed");
        using var player = new JavaClass(ApplicationPlugin.EnginePlayerClassName);
        using var activity = player.GetStatic<JavaObject>(ApplicationPlugin.CurrentActivityField)!;
        using var packageManager = activity.Call<JavaObject>("getPackageManager")!;

        // For an absent package the call returns null and does not throw; a using declaration
        // accepts null, and the ?. below passes it on.
        using var intent = packageManager.Call<JavaObject>("getLaunchIntentForPackage", packageName);

        Assert.Equal(installed, intent is not null);
        Assert.Equal(installed ? packageName : null, intent?.Call<string>("getPackage"));
    }
}
