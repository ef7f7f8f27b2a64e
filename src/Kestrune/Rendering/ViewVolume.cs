using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The camera's view pyramid in the engine's frame, for skipping solids that cannot show. A solid is
/// judged by the sphere around its unit cube, so nothing that reaches into the view is ever skipped.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector3 eye, forward, right, up;
    readonly float near, far, tanX, tanY, secX, secY;

    /// <param name="fieldOfView">Vertical, degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public ViewVolume(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        this.eye = eye;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        this.near = near;
        this.far = far;
        tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        tanX = tanY * aspect;
        // distance to a side plane is (|x| − z·tan) / sec
        secX = MathF.Sqrt(1f + tanX * tanX);
        secY = MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>Whether a unit solid drawn with this world matrix may show in the view.</summary>
    public bool MayShow(in Matrix4x4 world)
    {
        var centre = world.Translation;
        // the unit cube's corners are half its three transformed axes away from the centre
        float axes = new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
            + new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MayShowSphere(centre, 0.5f * MathF.Sqrt(axes));
    }

    /// <summary>Whether anything inside the sphere at <paramref name="centre"/> may show in the view.</summary>
    public bool MayShowSphere(Vector3 centre, float radius)
    {
        var d = centre - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius) return false;
        if (MathF.Abs(Vector3.Dot(d, right)) - z * tanX > radius * secX) return false;
        return MathF.Abs(Vector3.Dot(d, up)) - z * tanY <= radius * secY;
    }
}
