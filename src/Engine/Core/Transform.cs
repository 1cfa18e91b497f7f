using System.Numerics;

namespace Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Told when a transform changes: its own values, an ancestor's, its parent, or its entity's layer. Physics
/// watches the transforms that carry its components, so that its sync visits only what moved.
/// </summary>
internal interface ITransformObserver
{
    void TransformChanged(Transform transform);
}

/// <summary>
/// Placement of an entity: local position, rotation and scale relative to the parent, and the children in
/// sibling order. World values are derived from the parent chain on demand. Axes: +x right, +y up, +z forward;
/// Euler angles are degrees, applied about z, then x, then y.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }

    public string Name => Entity.Name;

    public Transform? Parent { get; private set; }

    /// <summary>The one observer told of this transform's changes, the physics world's (null for most transforms).</summary>
    internal ITransformObserver? ChangeObserver { get; set; }

    /// <summary>Bumped on every change of this transform or an ancestor; physics uses it to spot moved entities.</summary>
    public int Version { get; private set; }

    /// <summary>Set on any change to this transform or an ancestor; whoever consumes it clears it.</summary>
    public bool HasChanged { get; set; }

    /// <summary>The UI layout that last placed this transform; told when it moves or its children change.</summary>
    internal ILayoutObserver? LayoutObserver;

    public int ChildCount => ChildList.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => TransformPoint(local) - TransformPoint(Vector3.Zero);

    /// <summary>A world vector in local space: rotation and scale removed (no translation).</summary>
    public Vector3 InverseTransformVector(Vector3 world) => InverseTransformPoint(world) - InverseTransformPoint(Vector3.Zero);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees, about the local axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Turns the forward axis towards a world point, keeping up as close to <paramref name="up"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathEx.LookRotation(dir, up ?? Vector3.UnitY);
        }
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>
    /// Re-parents. With <paramref name="keepWorld"/> the world placement stays and the local values change;
    /// without it the local values stay. A null parent makes the entity a root of its scene.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (Parent is null)
        {
            Entity.Scene.RemoveRoot(Entity);
        }
        else
        {
            Parent.ChildList.Remove(this);
        }
        Parent = parent;
        if (parent is null)
        {
            Entity.Scene.AddRoot(Entity);
        }
        else
        {
            parent.ChildList.Add(this);
            if (parent.Entity.Scene != Entity.Scene)
            {
                Entity.SetSceneRecursive(parent.Entity.Scene);
            }
        }
        if (keepWorld)
        {
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        Touch();
        parent?.NotifyLayout();
        Entity.Runtime.OnHierarchyChanged(Entity);
    }

    public int GetSiblingIndex() =>
        Parent is null ? Entity.Scene.RootList.IndexOf(Entity) : Parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            var roots = Entity.Scene.RootList;
            roots.Remove(Entity);
            roots.Insert(Math.Clamp(index, 0, roots.Count), Entity);
            return;
        }
        var list = Parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        NotifyLayout();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    internal void SetLocalDirect(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Touch();
    }

    /// <summary>
    /// Like <see cref="SetLocalDirect"/>, for the observer itself writing what it already knows (physics putting a
    /// body's pose back): the children and the layout are told as usual, this transform's own observer is not.
    /// </summary>
    internal void SetLocalFromObserver(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Touch(false);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null)
        {
            Entity.Scene.RemoveRoot(Entity);
        }
        else
        {
            Parent.ChildList.Remove(this);
            Parent = null;
        }
    }

    /// <summary>
    /// Tells the layout that placed this transform, or the nearest ancestor it placed, that it is stale: a child
    /// came or changed places. An element that becomes active finds its layout itself.
    /// </summary>
    internal void NotifyLayout()
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t.LayoutObserver is { } observer)
            {
                observer.LayoutChanged();
                return;
            }
        }
    }

    /// <summary>Tells the observer of a change that is not the transform's own (the entity's layer).</summary>
    internal void NotifyChangeObserver() => ChangeObserver?.TransformChanged(this);

    private void Touch(bool tellObserver = true)
    {
        Version++;
        HasChanged = true;
        // An inactive element is not laid out; it reports itself when it becomes active again.
        if (LayoutObserver is { } layout && Entity.ActiveInHierarchy)
        {
            layout.LayoutChanged();
        }
        if (tellObserver)
        {
            ChangeObserver?.TransformChanged(this);
        }
        for (var i = 0; i < ChildList.Count; i++)
        {
            ChildList[i].Touch();
        }
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => Name;
}

/// <summary>A layout that caches what it computed from transforms and must hear when they change.</summary>
internal interface ILayoutObserver
{
    void LayoutChanged();
}
