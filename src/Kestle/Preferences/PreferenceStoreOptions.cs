namespace Kestle;

/// <summary>Settings of a <see cref="PreferenceStore"/>.</summary>
/// <remarks>
/// Defaults: the file "preferences.json", written 0.25 s of wall time after the first unsaved change
/// (so within 0.5 s of any change), on the system's clock.
/// </remarks>
public sealed class PreferenceStoreOptions
{
    /// <summary>Name of the store's file in its data folder; a plain file name.</summary>
    public string FileName { get; init; } = "preferences.json";

    /// <summary>Wall time from the first unsaved change to the background write; later changes join that write.</summary>
    public TimeSpan WriteDelay { get; init; } = TimeSpan.FromSeconds(0.25);

    /// <summary>Clock of the background writer and of the time stamp given to a damaged file.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;
}
