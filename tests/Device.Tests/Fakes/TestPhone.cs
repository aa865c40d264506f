using Device.Threading;

namespace Device.Tests.Fakes;

internal static class TestPhone
{
    /// <summary>A phone whose plugins answer at once (still on their own threads), with fixed ids.</summary>
    public static Phone Create() => new(new PhoneOptions { Delays = PluginDelays.None, Seed = 7 });

    /// <summary>A phone with realistic delays on a clock the test steps.</summary>
    public static Phone Stepped(ManualTimeProvider time) => new(new PhoneOptions { Time = time, Seed = 7 });
}
