namespace Bank.Web.Protocol;

[Flags]
internal enum FrameFlags : ushort
{
    None = 0,

    /// <summary>A main camera draws: its projection and background follow the header, then the world records.</summary>
    Camera = 1,

    /// <summary>The main camera is orthographic: its pixels per unit hold at every depth.</summary>
    Orthographic = 2,
}
