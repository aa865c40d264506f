namespace Bank.Web.Looks;

/// <summary>How the page draws a thing of the world. Flat shapes lie on the object's ground plane (its local x and z).</summary>
public enum LookShape
{
    /// <summary>Not drawn.</summary>
    None,

    /// <summary>A solid box of the look's size, shaded per face.</summary>
    Box,

    /// <summary>An upright solid cylinder: the size's x and z are its diameters, y its height.</summary>
    Cylinder,

    /// <summary>An upright cylinder with a round top: a character.</summary>
    Capsule,

    /// <summary>A ball of the size's x as its diameter.</summary>
    Sphere,

    /// <summary>A filled flat rectangle of the size's x and z (floors, decals, sprites).</summary>
    Quad,

    /// <summary>The outline of a flat rectangle (zones).</summary>
    Outline,

    /// <summary>The outline of a flat ellipse (a ring under a character).</summary>
    Ring,

    /// <summary>A filled flat ellipse.</summary>
    Disc,
}
