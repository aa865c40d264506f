using Device.Threading;

namespace Device;

/// <summary>Settings of a simulated phone that hold across its plugins.</summary>
public sealed class PhoneOptions
{
    /// <summary>The plugins' clock. Default the system clock; <see cref="ManualTimeProvider"/> for stepped time.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How long plugins take to answer. Default <see cref="PluginDelays.Realistic"/>.</summary>
    public PluginDelays Delays { get; init; } = PluginDelays.Realistic;

    /// <summary>Seeds the phone's ids, tokens and order numbers; null (the default) picks a random seed.</summary>
    public int? Seed { get; init; }
}
