namespace Kestle;

/// <summary>
/// What the running engine knows of its device. The host sets the kind (a browser on a desktop reports
/// <see cref="DeviceType.Desktop"/>); until then it is a phone. Main thread only.
/// </summary>
public static class SystemInfo
{
    private static readonly PerEngine<Holder> States = new(static _ => new Holder());

    /// <summary>The kind of device; <see cref="DeviceType.Handheld"/> unless the host says otherwise.</summary>
    public static DeviceType DeviceType
    {
        get => States.Value.DeviceType;
        set => States.Value.DeviceType = value;
    }

    private sealed class Holder
    {
        public DeviceType DeviceType = DeviceType.Handheld;
    }
}
