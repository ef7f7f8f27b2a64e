using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// A triangle list: three positions and three normals per triangle, outside faces counter-clockwise, and
/// a tint per corner (colour in rgb, 1 in alpha for a corner that ignores the light).
/// </summary>
public sealed class TriangleList
{
    /// <summary>The tint of a plain unit shape: the instance's own colour, lit.</summary>
    public static readonly Vector4 Untinted = new(1f, 1f, 1f, 0f);

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector4> tints = new();

    public int VertexCount => positions.Count;

    /// <summary>Empties the list, keeping its room for the next one filled into it.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        tints.Clear();
    }

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector4> Tints => tints;

    /// <summary>A triangle whose corners are already counter-clockwise seen from outside.</summary>
    public void AddOriented(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector4 tint)
    {
        positions.Add(a); normals.Add(na); tints.Add(tint);
        positions.Add(b); normals.Add(nb); tints.Add(tint);
        positions.Add(c); normals.Add(nc); tints.Add(tint);
    }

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
        AddOriented(a, b, c, na ?? flat, nb ?? flat, nc ?? flat, Untinted);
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

    /// <summary>
    /// Detail levels of the round shapes: segments around the axis (the sphere's latitude bands follow).
    /// Level 0 is the full shape; the others are for far away, where the difference is under a pixel.
    /// </summary>
    static readonly int[] LevelSegments = { RoundSegments, 6, 4 };
    static readonly int[] LevelRings = { SphereRings, 4, 3 };

    public static int DetailLevels => LevelSegments.Length;

    /// <summary>Whether the shape has fewer corners at higher detail levels.</summary>
    public static bool IsRound(Shape shape) => shape is Shape.Cylinder or Shape.Sphere or Shape.Cone or Shape.Dome or Shape.Tube;

    /// <summary>
    /// How far, at most, a round shape of level <paramref name="level"/> strays from the full one, per unit
    /// of radius: the polygon's edge comes in to cos(π / n) of the radius between its corners.
    /// </summary>
    public static float LevelError(int level) =>
        MathF.Cos(MathF.PI / RoundSegments) - MathF.Cos(MathF.PI / LevelSegments[level]);

    /// <summary>How near the axis a round shape's sides come at a level, per unit of radius.</summary>
    public static float Apothem(int level) => MathF.Cos(MathF.PI / LevelSegments[level]);

    public static TriangleList Build(Shape shape) => Build(shape, 0);

    /// <summary>The unit shape at a detail level (only round shapes differ between levels).</summary>
    public static TriangleList Build(Shape shape, int level)
    {
        int segments = LevelSegments[level];
        return shape switch
        {
            Shape.Box => Box(),
            Shape.Slab => Box(slab: true),
            Shape.Cylinder => Cylinder(segments),
            Shape.Tube => Cylinder(segments, caps: false),
            Shape.Sphere => Sphere(segments, LevelRings[level]),
            Shape.Dome => Sphere(segments, LevelRings[level], dome: true),
            Shape.Cone => Cone(segments),
            Shape.Wedge => Wedge(),
            _ => Box(),
        };
    }

    /// <summary>Whether the shape's faces are all flat, so it also comes with shared corners (<see cref="SharedCorners"/>).</summary>
    public static bool HasFlatFaces(Shape shape) => shape is Shape.Box or Shape.Wedge or Shape.Slab;

    /// <summary>
    /// A flat-faced unit shape (<see cref="HasFlatFaces"/>) with each corner once: the shape's own triangles, each
    /// turned so that its last corner carries the normal of its face, so a program that takes a triangle's colour
    /// from its last corner (GL's provoking corner) lights it as the full shape. The carrier is a corner that all
    /// of its face's triangles share, so the faces keep their diagonals. A box has 8 corners instead of 24.
    /// </summary>
    public static TriangleList SharedCorners(Shape shape)
    {
        var full = Build(shape);
        // the faces: triangles with one normal
        var faceNormals = new List<Vector3>();
        var faceOf = new int[full.VertexCount / 3];
        for (int i = 0; i < faceOf.Length; i++)
        {
            var n = full.Normals[3 * i];
            int f = faceNormals.FindIndex(x => Vector3.Dot(x, n) > 0.9999f);
            if (f < 0) { f = faceNormals.Count; faceNormals.Add(n); }
            faceOf[i] = f;
        }
        // a face may take a corner that is in each of its triangles, and one no other face takes
        var candidates = new List<Vector3>[faceNormals.Count];
        for (int i = 0; i < faceOf.Length; i++)
        {
            var three = new[] { full.Positions[3 * i], full.Positions[3 * i + 1], full.Positions[3 * i + 2] };
            candidates[faceOf[i]] = candidates[faceOf[i]] is { } seen ? seen.Intersect(three).ToList() : three.ToList();
        }
        var carrier = new Vector3[faceNormals.Count];
        var taken = new HashSet<Vector3>();
        if (!Assign(0)) throw new InvalidOperationException($"A face of the {shape} has no corner of its own.");
        var normalAt = new Dictionary<Vector3, Vector3>();
        for (int f = 0; f < carrier.Length; f++) normalAt[carrier[f]] = faceNormals[f];

        var t = new TriangleList();
        for (int i = 0; i < faceOf.Length; i++)
        {
            // turned, not reordered: the same triangle with its face's carrier last
            var p = new[] { full.Positions[3 * i], full.Positions[3 * i + 1], full.Positions[3 * i + 2] };
            int last = Array.IndexOf(p, carrier[faceOf[i]]);
            Vector3 a = p[(last + 1) % 3], b = p[(last + 2) % 3], m = p[last];
            t.AddOriented(a, b, m, NormalAt(a), NormalAt(b), faceNormals[faceOf[i]], TriangleList.Untinted);
        }
        return t;

        // a corner that carries no face's normal is never a triangle's last: any normal of its own does
        Vector3 NormalAt(Vector3 corner) => normalAt.TryGetValue(corner, out var n) ? n : normalAt[corner] = Vector3.UnitY;

        bool Assign(int f)
        {
            if (f == carrier.Length) return true;
            foreach (var c in candidates[f])
            {
                if (!taken.Add(c)) continue;
                carrier[f] = c;
                if (Assign(f + 1)) return true;
                taken.Remove(c);
            }
            return false;
        }
    }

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

    /// <summary>The unit box; a <paramref name="slab"/> leaves out its bottom and its −x side.</summary>
    static TriangleList Box(bool slab = false)
    {
        var t = new TriangleList();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                if (slab && side < 0 && axis < 2) continue;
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

    /// <summary>The unit cylinder; without <paramref name="caps"/>, its side alone.</summary>
    static TriangleList Cylinder(int segments, bool caps = true)
    {
        var t = new TriangleList();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < segments; i++)
        {
            var r0 = Ring(i, segments);
            var r1 = Ring(i + 1, segments);
            Vector3 a = r0 * Radius + bottom, b = r1 * Radius + bottom, c = r1 * Radius + top, d = r0 * Radius + top;
            t.Add(a, b, c, Vector3.Zero, r0, r1, r1);
            t.Add(a, c, d, Vector3.Zero, r0, r1, r0);
            if (!caps) continue;
            t.Add(top, d, c, Vector3.Zero);
            t.Add(bottom, a, b, Vector3.Zero);
        }
        return t;
    }

    /// <summary>Base of diameter 1 at y −0.5, tip at +0.5.</summary>
    static TriangleList Cone(int segments)
    {
        var t = new TriangleList();
        var tip = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        var inside = new Vector3(0f, -0.25f, 0f);
        for (int i = 0; i < segments; i++)
        {
            var r0 = Ring(i, segments);
            var r1 = Ring(i + 1, segments);
            var mid = Ring(i + 0.5f, segments);
            Vector3 a = r0 * Radius + bottom, b = r1 * Radius + bottom;
            // the side leans in by radius over height: its normal rises by radius / height
            t.Add(a, b, tip, inside, SideNormal(r0), SideNormal(r1), SideNormal(mid));
            t.Add(bottom, a, b, inside);
        }
        return t;

        static Vector3 SideNormal(Vector3 ring) => Vector3.Normalize(ring + new Vector3(0f, Radius, 0f));
    }

    /// <summary>A <paramref name="dome"/> keeps the bands that start above the middle: the sphere's own triangles, so what shows of it is drawn alike.</summary>
    static TriangleList Sphere(int segments, int rings, bool dome = false)
    {
        var t = new TriangleList();
        for (int ring = 0; ring < rings; ring++)
        {
            float lat0 = MathF.PI * ring / rings, lat1 = MathF.PI * (ring + 1) / rings;
            if (dome && 2 * ring >= rings) break;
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
