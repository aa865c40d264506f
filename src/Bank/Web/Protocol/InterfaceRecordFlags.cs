namespace Bank.Web.Protocol;

/// <summary>What the page should know of an interface record beyond what it draws.</summary>
[Flags]
internal enum InterfaceRecordFlags : byte
{
    None = 0,

    /// <summary>The graphic is a widget's (a button or slider on its object).</summary>
    Widget = 1,

    /// <summary>The widget is not interactable.</summary>
    Disabled = 2,

    /// <summary>The graphic lies on a world-space canvas (a label or bubble over the floor).</summary>
    InWorld = 4,

    /// <summary>On a world-space canvas that lies on the ground (a zone's marking): drawn under the world's solids.</summary>
    OnGround = 8,
}
