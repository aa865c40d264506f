using System.Numerics;
using Bank.Web.Looks;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// Writes the world part of a frame: one record for every visible renderer, every object that carries a component
/// with a look (zones) and every object of a tag with a look, that the camera can see. Walks the loaded scenes
/// depth first in sibling order; steady frames allocate nothing.
/// </summary>
internal sealed class WorldEncoder
{
    private const float QuaternionScale = 32767f;
    private const float YawScale = 32767f / MathF.PI;

    private readonly LookTable looks;
    private readonly List<GameObject> roots = [];
    private readonly List<Component> components = [];
    private FrameWriter writer = null!;
    private CameraProjection projection;
    private float screenWidth;
    private float screenHeight;
    private int count;

    public WorldEncoder(LookTable looks) => this.looks = looks;

    /// <summary>Writes the record count and the records; returns the count.</summary>
    public int Write(FrameWriter output, SceneRegistry scenes, in CameraProjection camera, int width, int height)
    {
        writer = output;
        projection = camera;
        screenWidth = width;
        screenHeight = height;
        count = 0;
        var countAt = writer.ReserveUInt16();
        var loaded = scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            WriteScene(loaded[i]);
        WriteScene(scenes.Persistent);
        writer.PatchUInt16(countAt, (ushort)count);
        return count;
    }

    private void WriteScene(Scene scene)
    {
        scene.GetRootGameObjects(roots);
        // A root's walk may not change the scene (the frame has ended), so the list stays valid while it is walked.
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i].Transform);
    }

    private void Visit(Transform node)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveInHierarchy)
            return;
        if (looks.HasTagLooks)
        {
            var tagLook = looks.TagLook(gameObject.Tag);
            if (tagLook != LookTable.None)
                Emit(tagLook, node, Color.White, LookTable.None);
        }
        gameObject.GetComponents(components);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Renderer renderer)
            {
                if (!renderer.Enabled)
                    continue;
                var look = looks.RendererLook(renderer);
                if (look != LookTable.None)
                    Emit(look, node, renderer.Color, renderer is SpriteRenderer sprite ? looks.SpriteLook(sprite.SpriteName) : LookTable.None);
            }
            else if (looks.HasComponentLooks && component is not Transform && (component is not Behaviour behaviour || behaviour.Enabled))
            {
                var look = looks.ComponentLook(component.GetType());
                if (look != LookTable.None)
                    Emit(look, node, Color.White, LookTable.None);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            Visit(node.GetChild(i));
    }

    private void Emit(int lookIndex, Transform node, Color tint, int sprite)
    {
        var look = looks.Shapes[lookIndex];
        if (look.Shape == LookShape.None || count == ushort.MaxValue)
            return;
        var scale = node.LossyScale;
        var rotation = node.Rotation;
        var size = look.Size * scale;
        var offset = look.Offset;
        if (look.FitCollider)
            FitCollider(node.GameObject, scale, look.IsFlat, ref size, ref offset);
        var center = node.Position + Vector3.Transform(offset * scale, rotation);
        if (!Visible(center, size))
            return;

        var flags = WorldRecordFlags.None;
        if (look.Tinted && tint != Color.White)
            flags |= WorldRecordFlags.Tint;
        if (size != look.Size)
            flags |= WorldRecordFlags.Size;
        var yawOnly = MathF.Abs(rotation.X) < 1e-4f && MathF.Abs(rotation.Z) < 1e-4f;
        if (!yawOnly)
            flags |= WorldRecordFlags.FullRotation;
        if (sprite != LookTable.None)
            flags |= WorldRecordFlags.Sprite;

        writer.WriteUInt16((ushort)lookIndex);
        writer.WriteByte((byte)flags);
        writer.WriteSingle(center.X);
        writer.WriteSingle(center.Y);
        writer.WriteSingle(center.Z);
        if (yawOnly)
            writer.WriteInt16(Quantise(Yaw(rotation), YawScale));
        else
        {
            var unit = Quaternion.Normalize(rotation);
            writer.WriteInt16(Quantise(unit.X, QuaternionScale));
            writer.WriteInt16(Quantise(unit.Y, QuaternionScale));
            writer.WriteInt16(Quantise(unit.Z, QuaternionScale));
            writer.WriteInt16(Quantise(unit.W, QuaternionScale));
        }
        if ((flags & WorldRecordFlags.Size) != 0)
        {
            writer.WriteSingle(size.X);
            writer.WriteSingle(size.Y);
            writer.WriteSingle(size.Z);
        }
        if ((flags & WorldRecordFlags.Tint) != 0)
            writer.WriteColor(tint);
        if ((flags & WorldRecordFlags.Sprite) != 0)
            writer.WriteUInt16((ushort)sprite);
        count++;
    }

    /// <summary>
    /// A look takes the size and centre of its object's box (or sphere) collider: a flat one (a zone) its ground
    /// rectangle, keeping its own height and lift; a solid one (a wall) the whole box.
    /// </summary>
    private static void FitCollider(GameObject gameObject, Vector3 scale, bool flat, ref Vector3 size, ref Vector3 offset)
    {
        if (gameObject.GetComponent<BoxCollider>() is { } box)
        {
            size = flat ? new Vector3(box.Size.X * scale.X, size.Y, box.Size.Z * scale.Z) : box.Size * scale;
            offset = flat ? new Vector3(box.Center.X, offset.Y, box.Center.Z) : box.Center;
        }
        else if (gameObject.GetComponent<SphereCollider>() is { } sphere)
        {
            var diameter = 2f * sphere.Radius * MathF.Max(scale.X, scale.Z);
            size = new Vector3(diameter, flat ? size.Y : diameter, diameter);
            offset = flat ? new Vector3(sphere.Center.X, offset.Y, sphere.Center.Z) : sphere.Center;
        }
    }

    /// <summary>In front of the camera, within its range and on or near the screen.</summary>
    private bool Visible(Vector3 center, Vector3 size)
    {
        var screen = projection.Project(center);
        if (screen.Z < projection.Near || screen.Z > projection.Far)
            return false;
        var radius = 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z))) * 1.75f;
        var margin = radius * projection.PixelsPerUnitAt(screen.Z);
        return screen.X >= -margin && screen.X <= screenWidth + margin && screen.Y >= -margin && screen.Y <= screenHeight + margin;
    }

    /// <summary>The turn about the up axis of a rotation that has no other, in -pi..pi.</summary>
    private static float Yaw(Quaternion rotation)
    {
        var yaw = 2f * MathF.Atan2(rotation.Y, rotation.W);
        if (yaw > MathF.PI)
            yaw -= 2f * MathF.PI;
        else if (yaw < -MathF.PI)
            yaw += 2f * MathF.PI;
        return yaw;
    }

    private static short Quantise(float value, float scale) => (short)Math.Clamp(MathF.Round(value * scale), -32767f, 32767f);
}
