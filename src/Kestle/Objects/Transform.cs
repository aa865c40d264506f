using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestle;

/// <summary>
/// Position, rotation and scale of a scene object in its parent's space, and its place among its siblings.
/// </summary>
/// <remarks>
/// Axes: +X right, +Y up, +Z forward. World values are derived from the parent chain on read and cached
/// until the object or one of its ancestors moves.
/// </remarks>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    private bool worldDirty = true;
    // How many children have their world pose worked out (not dirty); a dirty child's descendants are all dirty, so
    // a move marks children only while some are clean.
    private int cleanChildren;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private Vector3 lossyScale;
    private int poseStamp;
    private int ancestryStamp;
    private Matrix4x4 worldToLocal;
    private int inverseStamp = -1;
    private static int hierarchyVersion;
    private static int siblingOrderVersion;
    private List<Collider>? colliders;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting the pose it has (followers do, every frame) moves nothing: world values and colliders stay valid.
            if (localPosition != value)
            {
                localPosition = value;
                MarkMoved();
            }
            // An interface element takes a move made through its plain transform over into its anchored position.
            if (this is RectTransform element)
                element.QueueResolve();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (localRotation == rotation)
                return;
            localRotation = rotation;
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            MarkMoved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.FromQuaternion(localRotation);
        set => LocalRotation = EulerMath.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        set
        {
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
            PlacedInWorld();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.FromQuaternion(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>The world scale as the product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Maps local points to world points (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    // Whether the last inverse worked out had to flatten a zero scale (see InverseOfFlattened).
    private bool flattened;

    /// <summary>Maps world points to local points; worked out again only after the pose changed (see <see cref="PoseStamp"/>).</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseStamp != poseStamp)
            {
                flattened = !Matrix4x4.Invert(localToWorld, out worldToLocal);
                if (flattened)
                    worldToLocal = InverseOfFlattened();
                inverseStamp = poseStamp;
            }
            return worldToLocal;
        }
    }

    // A scale of 0 on some axis (a panel shrunk away) leaves no inverse: points map to 0 along that axis instead of
    // to NaN, so children placed meanwhile keep finite local values.
    private Matrix4x4 InverseOfFlattened()
    {
        static float Reciprocal(float v) => MathF.Abs(v) < 1e-12f ? 0f : 1f / v;
        var s = lossyScale;
        return Matrix4x4.CreateTranslation(-localToWorld.Translation)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(worldRotation))
            * Matrix4x4.CreateScale(Reciprocal(s.X), Reciprocal(s.Y), Reciprocal(s.Z));
    }

    /// <summary>True while a scale of 0 up the chain flattens this transform on some axis (it has no true inverse).</summary>
    public bool IsFlattened
    {
        get
        {
            _ = WorldToLocalMatrix;
            return flattened;
        }
    }

    /// <summary>Sets position and rotation in world space at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="translation"/> in local axes (<paramref name="inWorldSpace"/> false) or world axes.</summary>
    public void Translate(Vector3 translation, bool inWorldSpace = false) =>
        Position += inWorldSpace ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = EulerMath.ToQuaternion(eulerDegrees);
        Rotation = inWorldSpace ? delta * Rotation : Rotation * delta;
    }

    /// <summary>Turns the forward axis towards <paramref name="worldTarget"/>, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f)
            Rotation = LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.999f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1 + dot));
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null for the scene's root), as its last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
            return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        LeaveParentCount();
        if (parent != null)
            RemoveFrom(parent.children);
        else
            GameObject.Scene.RemoveRoot(GameObject);

        parent = newParent;
        JoinParentCount();
        RectTransform.ParentChanged(this);
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.GameObject.Scene, GameObject.Scene))
                GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else
            GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            localRotation = newParent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            MarkMoved();
            localPosition = newParent == null ? position : newParent.InverseTransformPoint(position);
        }
        MarkMoved();
        if (worldPositionStays)
            PlacedInWorld();
        ancestryStamp = Interlocked.Increment(ref hierarchyVersion);
        if (this is RectTransform element)
            element.QueueResolve();
        GameObject.RefreshHierarchyActive();
    }

    /// <summary>The index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Siblings.IndexOf(this);

    /// <summary>
    /// Takes this transform out of its sibling list, then inserts it at <paramref name="index"/>, clamped to the list.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            GameObject.Scene.SetRootIndex(GameObject, index);
            return;
        }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        siblingOrderVersion++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a path of child names separated by '/', e.g. "Model/Canvas Attachment";
    /// inactive children count. Null when a step has no such child.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, ancestor))
                return true;
        }
        return false;
    }

    internal List<Transform> ChildList => children;

    private IList<Transform> Siblings => parent != null ? parent.children : GameObject.Scene.RootTransforms;

    internal void DetachForDestroy()
    {
        ancestryStamp = Interlocked.Increment(ref hierarchyVersion);
        if (parent != null)
        {
            LeaveParentCount();
            parent.children.Remove(this);
            parent = null;
        }
        else
            GameObject.Scene.RemoveRoot(GameObject);
        RectTransform.ParentChanged(this);
    }

    /// <summary>Hands pose, parent and children over to the transform that replaces this one on its object.</summary>
    internal void MoveStateTo(Transform next)
    {
        next.localPosition = localPosition;
        next.localRotation = localRotation;
        next.localScale = localScale;
        // The fresh transform is dirty; its children keep their state.
        LeaveParentCount();
        next.parent = parent;
        next.cleanChildren = cleanChildren;
        cleanChildren = 0;
        if (parent != null)
            parent.children[parent.children.IndexOf(this)] = next;
        else
            GameObject.Scene.ReplaceRoot(this, next);
        next.children.AddRange(children);
        foreach (var child in children)
            child.parent = next;
        children.Clear();
        parent = null;
        (next.colliders, colliders) = (colliders, null);
        next.MarkMoved();
        // A fresh transform starts out dirty, so the mark above may have reached neither the colliders nor the
        // children, whose world poses were worked out through the old transform.
        next.NotifyColliders();
        for (var i = 0; i < next.children.Count; i++)
            next.children[i].MarkMoved();
        next.ancestryStamp = Interlocked.Increment(ref hierarchyVersion);
        RectTransform.ParentChanged(next);
        if (next is RectTransform element)
            element.QueueResolve();
    }

    internal void MarkReplaced() => MarkDestroyed();

    /// <summary>
    /// Changes whenever the world pose or scale may have changed since it was last read: a reader that keeps the
    /// stamp it saw after reading the pose knows the pose is unchanged while the stamp stays the same.
    /// </summary>
    internal int PoseStamp => poseStamp;

    /// <summary>Changes whenever any transform of any engine gets a new parent, is replaced or is destroyed.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref hierarchyVersion);

    /// <summary>Counts the changes of a child's place among its siblings (main thread; the interface's draw order follows it).</summary>
    internal static int SiblingOrderVersion => siblingOrderVersion;

    /// <summary>
    /// Whether this transform or an ancestor got a new parent (or was replaced or detached) since
    /// <see cref="HierarchyVersion"/> was <paramref name="version"/>.
    /// </summary>
    internal bool AncestryChangedSince(int version)
    {
        // No transform anywhere got a new parent since: nothing up the chain to walk.
        if (version == HierarchyVersion)
            return false;
        for (var t = this; t != null; t = t.parent)
        {
            if (t.ancestryStamp > version)
                return true;
        }
        return false;
    }

    /// <summary>Sets the local position without the notice a move through the plain transform gives.</summary>
    private protected void SetLocalPositionQuietly(Vector3 value)
    {
        localPosition = value;
        MarkMoved();
    }

    /// <summary>Called after the local position was set to keep or reach a world position.</summary>
    private protected virtual void PlacedInWorld()
    {
    }

    /// <summary>Colliders on this object in the physics simulation hear of every move of it or an ancestor.</summary>
    internal void AddCollider(Collider collider)
    {
        colliders ??= [];
        if (!colliders.Contains(collider))
            colliders.Add(collider);
    }

    internal void RemoveCollider(Collider collider) => colliders?.Remove(collider);

    private void MarkMoved()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        if (parent != null)
            parent.cleanChildren--;
        poseStamp++;
        NotifyColliders();
        for (var i = 0; i < children.Count && cleanChildren > 0; i++)
            children[i].MarkMoved();
    }

    private void LeaveParentCount()
    {
        if (!worldDirty && parent != null)
            parent.cleanChildren--;
    }

    private void JoinParentCount()
    {
        if (!worldDirty && parent != null)
            parent.cleanChildren++;
    }

    private void NotifyColliders()
    {
        if (colliders == null)
            return;
        for (var i = 0; i < colliders.Count; i++)
            colliders[i].MarkStale();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (worldDirty)
            ComputeWorld();
    }

    private void ComputeWorld()
    {
        var local = LocalMatrix(localPosition, localRotation, localScale);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
        if (parent != null)
            parent.cleanChildren++;
    }

    /// <summary>Scale, then rotation, then translation, written out: the rotation's rows scaled, the position below.</summary>
    /// <remarks>
    /// Most children sit unrotated and unscaled under their parent: their matrix is the translation alone, the same
    /// bits the rotation's would give (a rotation of exactly (0, 0, 0, 1), no negative zeros, and a scale of one).
    /// </remarks>
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (scale == Vector3.One && Bits.Same(rotation, Quaternion.Identity))
            return Matrix4x4.CreateTranslation(position);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    /// <summary>Takes this transform out of a sibling list (see <see cref="ObjectLists.IndexOf{T}"/>).</summary>
    internal void RemoveFrom(List<Transform> list)
    {
        var index = ObjectLists.IndexOf(list, this);
        if (index >= 0)
            list.RemoveAt(index);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
