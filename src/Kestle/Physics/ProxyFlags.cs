namespace Kestle;

/// <summary>What a collision proxy stands for, as the contact rules need it.</summary>
[Flags]
internal enum ProxyFlags : byte
{
    None = 0,

    /// <summary>Reports contacts but blocks nothing.</summary>
    Trigger = 1,

    /// <summary>Belongs to a rigid body (kinematic or dynamic).</summary>
    Body = 2,

    /// <summary>Is a character controller.</summary>
    Controller = 4,

    /// <summary>Belongs to a dynamic rigid body, moved by the simulation.</summary>
    Dynamic = 8,
}
