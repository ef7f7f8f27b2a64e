using System.Numerics;

namespace Kestrune.Engine;

/// <summary>An oriented box in world space: centre, three unit axes and the half extents along them.</summary>
public readonly struct WorldBox
{
    public WorldBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
        // half size of the enclosing axis-aligned box
        Reach = Vector3.Abs(axisX) * halfExtents.X + Vector3.Abs(axisY) * halfExtents.Y + Vector3.Abs(axisZ) * halfExtents.Z;
    }

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 HalfExtents { get; }
    public Vector3 Reach { get; }

    public Vector3 Min => Center - Reach;
    public Vector3 Max => Center + Reach;

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>The enclosing axis-aligned boxes overlap (touching counts).</summary>
    public bool BoundsOverlap(in WorldBox other)
    {
        var d = Vector3.Abs(Center - other.Center);
        var r = Reach + other.Reach;
        return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
    }
}
