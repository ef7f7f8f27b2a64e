using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A volume that touches others: solid (contact begin) or trigger (enter, stay, exit).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Unique for the runtime's life; pair keys are built from it.</summary>
    internal int Id;

    // Filled by the physics world at the start of each step.
    internal bool inStep;
    internal float sortKey;
    internal Rigidbody? stepBody;
    internal WorldBox box;

    /// <summary>The kinematic body that owns this collider: on the object itself or the nearest ancestor.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            for (var go = GameObject; go is not null; go = go.Parent)
            {
                var b = go.GetComponent<Rigidbody>();
                if (b is not null) return b;
            }
            return null;
        }
    }

    /// <summary>The collider's box in world space as of now.</summary>
    public WorldBox ComputeWorldBox() => WorldBoxOf(Transform.LocalToWorld);

    internal abstract WorldBox WorldBoxOf(in Matrix4x4 localToWorld);

    internal override void OnAttached() => Runtime.Physics.Register(this);
    internal override void OnDetached() => Runtime.Physics.Unregister(this);
}

/// <summary>An oriented box: centre and size in the object's own frame, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldBox WorldBoxOf(in Matrix4x4 m)
    {
        // rows of the local-to-world matrix are the object's own axes in world space, scale included
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        var half = Vector3.Abs(Size) * 0.5f * new Vector3(sx, sy, sz);
        return new WorldBox(
            Vector3.Transform(Center, m),
            sx > 0f ? ax / sx : Vector3.UnitX,
            sy > 0f ? ay / sy : Vector3.UnitY,
            sz > 0f ? az / sz : Vector3.UnitZ,
            half);
    }
}

/// <summary>A kinematic body: moved by its transform, or by a position requested for the next physics step.</summary>
public sealed class Rigidbody : Component
{
    internal bool hasRequestedPosition;
    internal Vector3 requestedPosition;

    /// <summary>Moves the body to a world position in the coming physics step, after the scripts' physics steps.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        requestedPosition = worldPosition;
        hasRequestedPosition = true;
    }

    internal override void OnAttached() => Runtime.Physics.RegisterBody(this);
    internal override void OnDetached() => Runtime.Physics.UnregisterBody(this);
}
