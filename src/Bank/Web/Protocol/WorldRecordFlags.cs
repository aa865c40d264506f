namespace Bank.Web.Protocol;

/// <summary>What a world record of a frame carries beyond its look, position and yaw.</summary>
[Flags]
internal enum WorldRecordFlags : byte
{
    None = 0,

    /// <summary>Four colour bytes follow: the renderer's tint.</summary>
    Tint = 1,

    /// <summary>Three floats follow: the size in world units, where it differs from the look's.</summary>
    Size = 2,

    /// <summary>The rotation is a whole quaternion (four 16-bit values) instead of a turn about the up axis.</summary>
    FullRotation = 4,

    /// <summary>A 16-bit sprite look follows (a sprite renderer's picture).</summary>
    Sprite = 8,
}
