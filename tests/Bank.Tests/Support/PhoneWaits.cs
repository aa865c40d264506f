namespace Bank.Tests.Support;

/// <summary>How long tests wait for the phone's plugins, which run on threads of their own on the wall clock.</summary>
public static class PhoneWaits
{
    /// <summary>
    /// Until the plugins are idle: a plugin's first work starts its thread, which can take seconds on a busy machine;
    /// a plugin that hangs still fails the test.
    /// </summary>
    public static readonly TimeSpan PluginsSettle = TimeSpan.FromMinutes(1);
}
