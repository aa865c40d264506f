using System.Numerics;
using Kestle;

namespace Bank.Web.Looks;

/// <summary>
/// What one kind of thing in the world looks like in the page: a shape of a size, placed at an offset from the
/// object's pivot (both in the object's own axes, scaled by it), filled with a colour and optionally outlined.
/// </summary>
/// <remarks>
/// <see cref="Name"/> is what the look is found by: a material name, a renderer kind, a component class or a tag,
/// by the list it is in. With <see cref="FitCollider"/> the size comes from the object's box collider (or sphere
/// collider) instead, so one look outlines zones of any size: a flat look takes the collider's ground rectangle, a
/// solid one its whole box (walls drawn where they stand).
/// </remarks>
[Serializable]
public sealed class ShapeLook
{
    [SerializeField] private string name = "";
    [SerializeField] private LookShape shape = LookShape.Box;
    [SerializeField] private Vector3 size = Vector3.One;
    [SerializeField] private Vector3 offset = Vector3.Zero;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Color outline = Color.Clear;
    [SerializeField] private Color accent = Color.Clear;
    [SerializeField] private float lineWidth = 1f;
    [SerializeField] private bool fitCollider = false;
    [SerializeField] private bool tinted = true;

    public string Name => name;

    public LookShape Shape => shape;

    public Vector3 Size => size;

    public Vector3 Offset => offset;

    public Color Color => color;

    /// <summary>The edge colour; clear for none.</summary>
    public Color Outline => outline;

    /// <summary>The colour of the top (a capsule's head, a box's or cylinder's top face); clear for the look's colour.</summary>
    public Color Accent => accent;

    /// <summary>Width of outlines and rings in world units per 10 (0.1 units at 1).</summary>
    public float LineWidth => lineWidth;

    public bool FitCollider => fitCollider;

    /// <summary>Whether the shape lies flat on the object's ground plane (a quad, outline, ring or disc).</summary>
    public bool IsFlat => shape is LookShape.Quad or LookShape.Outline or LookShape.Ring or LookShape.Disc;

    /// <summary>Whether a renderer's colour tints the look (multiplies <see cref="Color"/>).</summary>
    public bool Tinted => tinted;
}
