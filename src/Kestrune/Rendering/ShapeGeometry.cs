using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>A triangle list: three positions and three normals per triangle, outside faces counter-clockwise.</summary>
public sealed class TriangleList
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();

    public int VertexCount => positions.Count;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>
    /// Adds a triangle facing away from <paramref name="inside"/>, a point inside the (convex) solid, so the
    /// winding comes out right however the corners were listed. Flat normal unless normals are given.
    /// </summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector3? na = null, Vector3? nb = null, Vector3? nc = null)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return; // a pole's collapsed corner
        if (Vector3.Dot(face, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }
        var flat = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        positions.Add(a); normals.Add(na ?? flat);
        positions.Add(b); normals.Add(nb ?? flat);
        positions.Add(c); normals.Add(nc ?? flat);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Add(a, b, c, inside);
        Add(a, c, d, inside);
    }
}

/// <summary>The unit solids of <see cref="Shape"/>, built once as low-poly triangle lists.</summary>
public static class ShapeGeometry
{
    /// <summary>Around-the-axis segments of cylinders and cones.</summary>
    public const int RoundSegments = 12;
    /// <summary>Latitude bands of the sphere.</summary>
    public const int SphereRings = 8;
    const float Radius = 0.5f;

    public static TriangleList Build(Shape shape) => shape switch
    {
        Shape.Box => Box(),
        Shape.Cylinder => Cylinder(),
        Shape.Sphere => Sphere(RoundSegments, SphereRings),
        Shape.Cone => Cone(),
        Shape.Wedge => Wedge(),
        _ => Box(),
    };

    /// <summary>A flat disc of diameter 1 in the xy plane, facing +z: one particle.</summary>
    public static TriangleList Disc()
    {
        var t = new TriangleList();
        const int corners = 10;
        var behind = new Vector3(0f, 0f, -1f);
        for (int i = 0; i < corners; i++)
        {
            float a0 = MathF.Tau * i / corners, a1 = MathF.Tau * (i + 1) / corners;
            t.Add(Vector3.Zero, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * Radius, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * Radius, behind);
        }
        return t;
    }

    static TriangleList Box()
    {
        var t = new TriangleList();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var n = Axis(axis) * side * 0.5f;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                t.AddQuad(n - u - v, n + u - v, n + u + v, n - u + v, Vector3.Zero);
            }
        }
        return t;
    }

    /// <summary>A unit box whose top runs from full height at −z down to the floor at +z: a triangular prism.</summary>
    static TriangleList Wedge()
    {
        var t = new TriangleList();
        var inside = new Vector3(0f, -1f / 6f, -1f / 6f);
        Vector3 backTopL = new(-0.5f, 0.5f, -0.5f), backTopR = new(0.5f, 0.5f, -0.5f);
        Vector3 backLowL = new(-0.5f, -0.5f, -0.5f), backLowR = new(0.5f, -0.5f, -0.5f);
        Vector3 frontL = new(-0.5f, -0.5f, 0.5f), frontR = new(0.5f, -0.5f, 0.5f);
        t.AddQuad(backLowL, backLowR, backTopR, backTopL, inside); // back
        t.AddQuad(backLowL, backLowR, frontR, frontL, inside);     // floor
        t.AddQuad(backTopL, backTopR, frontR, frontL, inside);     // slope
        t.Add(backLowL, backTopL, frontL, inside);                  // sides
        t.Add(backLowR, backTopR, frontR, inside);
        return t;
    }

    static TriangleList Cylinder()
    {
        var t = new TriangleList();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < RoundSegments; i++)
        {
            var r0 = Ring(i, RoundSegments);
            var r1 = Ring(i + 1, RoundSegments);
            Vector3 a = r0 * Radius + bottom, b = r1 * Radius + bottom, c = r1 * Radius + top, d = r0 * Radius + top;
            t.Add(a, b, c, Vector3.Zero, r0, r1, r1);
            t.Add(a, c, d, Vector3.Zero, r0, r1, r0);
            t.Add(top, d, c, Vector3.Zero);
            t.Add(bottom, a, b, Vector3.Zero);
        }
        return t;
    }

    /// <summary>Base of diameter 1 at y −0.5, tip at +0.5.</summary>
    static TriangleList Cone()
    {
        var t = new TriangleList();
        var tip = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        var inside = new Vector3(0f, -0.25f, 0f);
        for (int i = 0; i < RoundSegments; i++)
        {
            var r0 = Ring(i, RoundSegments);
            var r1 = Ring(i + 1, RoundSegments);
            var mid = Ring(i + 0.5f, RoundSegments);
            Vector3 a = r0 * Radius + bottom, b = r1 * Radius + bottom;
            // the side leans in by radius over height: its normal rises by radius / height
            t.Add(a, b, tip, inside, SideNormal(r0), SideNormal(r1), SideNormal(mid));
            t.Add(bottom, a, b, inside);
        }
        return t;

        static Vector3 SideNormal(Vector3 ring) => Vector3.Normalize(ring + new Vector3(0f, Radius, 0f));
    }

    static TriangleList Sphere(int segments, int rings)
    {
        var t = new TriangleList();
        for (int ring = 0; ring < rings; ring++)
        {
            float lat0 = MathF.PI * ring / rings, lat1 = MathF.PI * (ring + 1) / rings;
            for (int i = 0; i < segments; i++)
            {
                var a = OnSphere(lat0, i, segments);
                var b = OnSphere(lat0, i + 1, segments);
                var c = OnSphere(lat1, i + 1, segments);
                var d = OnSphere(lat1, i, segments);
                t.Add(a * Radius, b * Radius, c * Radius, Vector3.Zero, a, b, c);
                t.Add(a * Radius, c * Radius, d * Radius, Vector3.Zero, a, c, d);
            }
        }
        return t;

        static Vector3 OnSphere(float latitude, float i, int segments)
        {
            var ring = Ring(i, segments);
            float s = MathF.Sin(latitude);
            return new Vector3(ring.X * s, MathF.Cos(latitude), ring.Z * s);
        }
    }

    static Vector3 Ring(float i, int segments)
    {
        float angle = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
