using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the ordered children.</summary>
public sealed class Transform
{
    // most objects are leaves: their list is made when the first child comes
    List<Transform>? children;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // the tick that last changed it, and where its pose at that tick's start is kept, for drawing
    // between the last two ticks; made in that tick: −tick − 1 (drawn where it is, not slid in from the origin)
    int changedInTick;
    int tickStartSlot;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        changedInTick = -CurrentTick - 1;
    }

    /// <summary>A move longer than this within one tick is a jump (the world wrap, a reused object): drawn at once, not slid.</summary>
    public const float JumpDistance = 25f;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int index) => children is null ? throw new ArgumentOutOfRangeException(nameof(index)) : children[index];

    /// <summary>Bumped on every change here; used by caches of world matrices.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped on every change here or anywhere below: a pose, a child come or gone, a component added or
    /// taken off. Lets a renderer keep what it learned about a part of the scene that stands still.
    /// </summary>
    public int TreeVersion { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { KeepTickStart(); localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => localRotation; set { KeepTickStart(); localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    void Changed()
    {
        Version++;
        TreeChanged();
    }

    /// <summary>Something in this subtree changed: every transform from here up to the root learns of it.</summary>
    internal void TreeChanged()
    {
        for (var t = this; t is not null; t = t.Parent) t.TreeVersion++;
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(localRotation);
        set => LocalRotation = Rotation.FromEuler(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion WorldRotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.WorldRotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.WorldRotation) * value;
    }

    /// <summary>World-space Euler angles, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.FromEuler(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Local to world: scale, then rotate, then translate, up the parent chain.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>A direction of this object's own frame, in world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public Vector3 Right => TransformDirection(Vector3.UnitX);
    public Vector3 Up => TransformDirection(Vector3.UnitY);
    public Vector3 Forward => TransformDirection(Vector3.UnitZ);

    /// <summary>Moves along the object's own axes: the delta is given in the object's rotated frame.</summary>
    public void Translate(Vector3 ownDelta) => Position += TransformDirection(ownDelta);

    /// <summary>Turns about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 ownEulerDegrees) => LocalRotation = localRotation * Rotation.FromEuler(ownEulerDegrees);

    // ticks count on in an int: it wraps after a year at 60 Hz, which at worst blends one frame wrongly
    int CurrentTick => unchecked((int)GameObject.Runtime.Time.FrameCount);

    void KeepTickStart()
    {
        int tick = CurrentTick;
        if (changedInTick == tick || changedInTick == -tick - 1) return;
        changedInTick = tick;
        tickStartSlot = GameObject.Runtime.TickStarts.Keep(tick, localPosition, localRotation);
    }

    /// <summary>
    /// The local pose to draw at <paramref name="blend"/> between the last two ticks (1: as it is now).
    /// Only what moved in the last tick is blended; a jump is drawn where it landed.
    /// </summary>
    public void GetDrawnLocalPose(float blend, out Vector3 position, out Quaternion rotation)
    {
        position = localPosition;
        rotation = localRotation;
        if (blend >= 1f || changedInTick != CurrentTick) return;
        ref readonly var start = ref GameObject.Runtime.TickStarts[tickStartSlot];
        if (Vector3.DistanceSquared(start.Position, localPosition) > JumpDistance * JumpDistance) return;
        position = Vector3.Lerp(start.Position, localPosition, blend);
        rotation = Quaternion.Slerp(start.Rotation, localRotation, blend);
    }

    /// <summary><see cref="LocalToWorld"/> of the drawn poses up the parent chain.</summary>
    public Matrix4x4 DrawnLocalToWorld(float blend)
    {
        GetDrawnLocalPose(blend, out var position, out var rotation);
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Parent is null ? local : local * Parent.DrawnLocalToWorld(blend);
    }

    /// <summary><see cref="WorldRotation"/> of the drawn poses up the parent chain.</summary>
    public Quaternion DrawnWorldRotation(float blend)
    {
        GetDrawnLocalPose(blend, out _, out var rotation);
        return Parent is null ? rotation : Quaternion.Normalize(Parent.DrawnWorldRotation(blend) * rotation);
    }

    /// <summary>Re-parents, keeping the local values (not the world pose).</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        bool wasRoot = Parent is null;
        Parent?.children?.Remove(this);
        Parent?.TreeChanged();
        Parent = parent;
        if (parent is not null) (parent.children ??= new List<Transform>()).Add(this);
        Changed();
        if (wasRoot != (parent is null)) GameObject.Runtime.RootStatusChanged(GameObject, isRoot: parent is null);
        GameObject.ParentChanged();
    }

    /// <summary>Moves this among its parent's children to <paramref name="index"/> (clamped): draw order and key order follow it.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent?.children is not { } siblings) return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Changed();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children?.Remove(this);
        Parent?.TreeChanged();
        Parent = null;
    }
}
