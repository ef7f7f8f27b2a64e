using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The opaque solids of a baked model merged into one mesh, each corner tinted with its part's colour, so a
/// whole car is one instance of one mesh. Triangles that lie inside another opaque box or cylinder of the
/// model can never be seen and are left out; see-through parts stay out too (they are drawn on their own).
/// </summary>
public static class ModelGeometry
{
    /// <summary>A corner this close inside a solid's surface, in the solid's own unit frame, counts as inside.</summary>
    const float Inside = 1e-4f;

    public static bool IsMerged(in ModelPart part) => part.Color.A == 255;

    public static IndexedMesh Merge(IReadOnlyList<ModelPart> parts, int level) => IndexedMesh.From(MergeTriangles(parts, level));

    /// <summary>The merged triangles before their shared corners are indexed.</summary>
    public static TriangleList MergeTriangles(IReadOnlyList<ModelPart> parts, int level) =>
        MergeTriangles(parts, Enumerable.Repeat(level, parts.Count).ToArray(), null, null);

    /// <summary>
    /// The merged triangles with each part at its own detail level (<paramref name="levels"/>), into
    /// <paramref name="thinness"/> each one's thinness out of <paramref name="thin"/> (<see cref="ThinFaces.For"/> of the same parts),
    /// into <paramref name="faceAreas"/> the area of the face each lies on (its part's triangles in its plane, as merged)
    /// and into <paramref name="faceLengths"/> how long that face is at most (the diagonal of the box round its corners).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per model and level: compiled optimised at once
    /// With <paramref name="scratch"/> the triangles are its list, emptied and filled again, and its working lists are used.
    public static TriangleList MergeTriangles(IReadOnlyList<ModelPart> parts, int[] levels, float[][]? thin, List<float>? thinness,
        List<float>? faceAreas = null, List<float>? faceLengths = null, MeshScratch? scratch = null)
    {
        // a unit shape depends on its shape and level only: kept from one merge to the next
        var shapes = scratch?.UnitShapes ?? new Dictionary<(Shape, int), TriangleList>();
        var toUnit = new Matrix4x4?[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            if (IsMerged(parts[i]) && parts[i].Shape is Shape.Box or Shape.Cylinder && Matrix4x4.Invert(parts[i].Local, out var inverse))
                toUnit[i] = inverse;

        var merged = scratch?.Triangles ?? new TriangleList();
        merged.Clear();
        // per merged triangle, its face (part and outward normal to a thousandth) and its own area
        var faces = scratch?.Faces ?? new List<(int Part, int X, int Y, int Z)>();
        var ownAreas = scratch?.OwnAreas ?? new List<float>();
        faces.Clear();
        ownAreas.Clear();
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (!IsMerged(part)) continue;
            if (!Matrix4x4.Invert(part.Local, out var inverse)) continue; // flat: nothing to see
            if (!shapes.TryGetValue((part.Shape, levels[p]), out var unit)) shapes[(part.Shape, levels[p])] = unit = UnitShape(part.Shape, levels[p]);
            // normals go through the inverse transpose; a mirroring part turns its winding round
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = part.Local.GetDeterminant() < 0f;
            var tint = new Vector4(part.Color.R / 255f, part.Color.G / 255f, part.Color.B / 255f, part.Unlit ? 1f : 0f);
            for (int v = 0; v < unit.VertexCount; v += 3)
            {
                var a = Vector3.Transform(unit.Positions[v], part.Local);
                var b = Vector3.Transform(unit.Positions[v + 1], part.Local);
                var c = Vector3.Transform(unit.Positions[v + 2], part.Local);
                if (HiddenInside(a, b, c, toUnit, p, levels, parts)) continue;
                var na = Normal(unit.Normals[v], normalMatrix);
                var nb = Normal(unit.Normals[v + 1], normalMatrix);
                var nc = Normal(unit.Normals[v + 2], normalMatrix);
                if (mirrored) merged.AddOriented(a, c, b, na, nc, nb, tint);
                else merged.AddOriented(a, b, c, na, nb, nc, tint);
                if (thin is not null) thinness?.Add(thin[p][FaceOf(part, unit.Normals[v], unit.Normals[v + 1])]);
                if (faceAreas is not null)
                {
                    var face = Vector3.Cross(b - a, c - a);
                    float twice = face.Length();
                    var n = twice > 0f ? face / twice : Vector3.Zero;
                    faces.Add((p, (int)MathF.Round(1000f * n.X), (int)MathF.Round(1000f * n.Y), (int)MathF.Round(1000f * n.Z)));
                    ownAreas.Add(0.5f * twice);
                }
            }
        }
        if (faceAreas is not null)
        {
            // the parts are convex: one normal is one face
            var sums = scratch?.FaceSums ?? new Dictionary<(int, int, int, int), (float Area, Vector3 Min, Vector3 Max)>();
            sums.Clear();
            for (int t = 0; t < faces.Count; t++)
            {
                var (area, min, max) = sums.TryGetValue(faces[t], out var sum) ? sum : (0f, new Vector3(float.MaxValue), new Vector3(float.MinValue));
                for (int corner = 3 * t; corner < 3 * t + 3; corner++)
                {
                    min = Vector3.Min(min, merged.Positions[corner]);
                    max = Vector3.Max(max, merged.Positions[corner]);
                }
                sums[faces[t]] = (area + ownAreas[t], min, max);
            }
            foreach (var face in faces)
            {
                faceAreas.Add(sums[face].Area);
                faceLengths?.Add(Vector3.Distance(sums[face].Min, sums[face].Max));
            }
        }
        return merged;
    }

    /// <summary>Which face (<see cref="ThinFaces"/>) of its part a unit triangle lies on: 6 sides of a box, the side of a cylinder, else <see cref="ThinFaces.None"/>.</summary>
    static int FaceOf(in ModelPart part, Vector3 unitNormal, Vector3 nextNormal)
    {
        if (part.Shape == Shape.Box) return ThinFaces.BoxFaceOf(unitNormal, part.Local);
        // a cylinder's side has level normals; its caps point along the axis
        if (part.Shape == Shape.Cylinder && unitNormal.Y == 0f && nextNormal.Y == 0f) return ThinFaces.Side;
        return ThinFaces.None;
    }

    /// <summary>
    /// The unit shape with its flat round caps as polygons of n − 2 triangles instead of fans of n round the
    /// centre: the same pixels (a flat face shades the same however it is cut) with fewer triangles and corners.
    /// </summary>
    public static TriangleList UnitShape(Shape shape, int level)
    {
        var unit = ShapeGeometry.Build(shape, level);
        if (shape is not (Shape.Cylinder or Shape.Cone)) return unit;
        var result = new TriangleList();
        // each cap's rim corners (the first after the centre in each fan triangle), normal and tint
        var rims = new Dictionary<float, (List<Vector3> Corners, Vector3 Normal, Vector4 Tint)>();
        for (int v = 0; v < unit.VertexCount; v += 3)
        {
            Vector3 a = unit.Positions[v], b = unit.Positions[v + 1], c = unit.Positions[v + 2];
            bool fan = a.X == 0f && a.Z == 0f && a.Y == b.Y && a.Y == c.Y;
            if (!fan)
            {
                result.AddOriented(a, b, c, unit.Normals[v], unit.Normals[v + 1], unit.Normals[v + 2], unit.Tints[v]);
                continue;
            }
            if (!rims.TryGetValue(a.Y, out var rim)) rims[a.Y] = rim = (new List<Vector3>(), unit.Normals[v], unit.Tints[v]);
            rim.Corners.Add(b);
        }
        foreach (var (corners, normal, tint) in rims.Values)
        {
            // round the rim in the cap's winding, counter-clockwise seen from outside
            corners.Sort((p, q) => MathF.Atan2(p.Z, p.X).CompareTo(MathF.Atan2(q.Z, q.X)));
            if (corners.Count >= 3 && Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), normal) < 0f) corners.Reverse();
            for (int i = 1; i + 1 < corners.Count; i++) result.AddOriented(corners[0], corners[i], corners[i + 1], normal, normal, normal, tint);
        }
        return result;
    }

    /// <summary>The largest radius of a round part: how far its corners may move between detail levels.</summary>
    public static float RoundRadius(IReadOnlyList<ModelPart> parts)
    {
        float radius = 0f;
        foreach (var part in parts) radius = MathF.Max(radius, PartRadius(part));
        return radius;
    }

    /// <summary>How far out a round part's corners lie (its largest axis over two), 0 for a part that is not round.</summary>
    public static float PartRadius(in ModelPart part)
    {
        if (!ShapeGeometry.IsRound(part.Shape)) return 0f;
        var m = part.Local;
        float axis = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return 0.5f * axis;
    }

    /// <summary>The box along the model's axes round a part's unit box placed by <paramref name="local"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (Vector3 Min, Vector3 Max) BoxBounds(in Matrix4x4 local)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f), local);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    static Vector3 Normal(Vector3 n, in Matrix4x4 normalMatrix)
    {
        var t = Vector3.TransformNormal(n, normalMatrix);
        float length = t.Length();
        return length > 0f ? t / length : n;
    }

    /// <summary>A triangle with all three corners inside one convex solid is inside it all the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool HiddenInside(Vector3 a, Vector3 b, Vector3 c, Matrix4x4?[] toUnit, int self, int[] levels, IReadOnlyList<ModelPart> parts)
    {
        for (int i = 0; i < toUnit.Length; i++)
        {
            if (i == self || toUnit[i] is not { } m) continue;
            var shape = parts[i].Shape;
            int level = levels[i];
            if (InUnit(Vector3.Transform(a, m), shape, level) && InUnit(Vector3.Transform(b, m), shape, level) && InUnit(Vector3.Transform(c, m), shape, level))
                return true;
        }
        return false;
    }

    static bool InUnit(Vector3 p, Shape shape, int level)
    {
        const float half = 0.5f - Inside;
        if (MathF.Abs(p.Y) > half) return false;
        if (shape == Shape.Box) return MathF.Abs(p.X) <= half && MathF.Abs(p.Z) <= half;
        // the polygon's sides come no nearer the axis than cos(π / n) of the radius
        float apothem = 0.5f * ShapeGeometry.Apothem(level) - Inside;
        return p.X * p.X + p.Z * p.Z <= apothem * apothem;
    }
}
