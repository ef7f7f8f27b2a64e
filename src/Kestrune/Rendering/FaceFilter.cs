using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Where the eye may be, in a mesh's own frame: on each axis at or beyond a bound, or anywhere. A mesh
/// for such a region keeps only the triangles that can face an eye somewhere in it; the others would be
/// culled as back faces wherever the eye is, so leaving them out changes no pixel and spares their corners.
/// </summary>
public readonly record struct EyeRegion(int SideX, int SideY, int SideZ, Vector3 Min, Vector3 Max)
{
    /// <summary>Regions are numbered 0..26: −1, 0 or +1 on each axis (beyond the low bound, anywhere, beyond the high one).</summary>
    public const int Count = 27;

    public static int Index(int sideX, int sideY, int sideZ) => (sideX + 1) + 3 * (sideY + 1) + 9 * (sideZ + 1);

    public static EyeRegion FromIndex(int index, Vector3 min, Vector3 max) =>
        new(index % 3 - 1, index / 3 % 3 - 1, index / 9 - 1, min, max);

    /// <summary>The region of an eye at <paramref name="eye"/> (mesh frame) for a mesh within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int Of(Vector3 eye, Vector3 min, Vector3 max) =>
        Index(Side(eye.X, min.X, max.X), Side(eye.Y, min.Y, max.Y), Side(eye.Z, min.Z, max.Z));

    static int Side(float eye, float min, float max) => eye >= max ? 1 : eye <= min ? -1 : 0;

    /// <summary>Whether a face with outward normal <paramref name="n"/> through <paramref name="p"/> faces away from every eye in the region.</summary>
    public bool AlwaysBackFacing(Vector3 p, Vector3 n)
    {
        const float flat = 1e-5f;
        // the most the eye can lie in front of the face's plane, axis by axis
        float most = Most(SideX, Min.X, Max.X, p.X, n.X, flat) + Most(SideY, Min.Y, Max.Y, p.Y, n.Y, flat) + Most(SideZ, Min.Z, Max.Z, p.Z, n.Z, flat);
        return most <= flat;
    }

    static float Most(int side, float min, float max, float p, float n, float flat)
    {
        if (side == 0) return MathF.Abs(n) <= flat ? 0f : float.PositiveInfinity;
        if (side > 0) return n > flat ? float.PositiveInfinity : (max - p) * n; // eye in [max, ∞)
        return n < -flat ? float.PositiveInfinity : (min - p) * n;            // eye in (−∞, min]
    }

    /// <summary>The triangles of <paramref name="source"/> that some eye in the region can see the front of.</summary>
    public TriangleList Keep(TriangleList source)
    {
        var kept = new TriangleList();
        foreach (int t in Kept(source))
        {
            int v = 3 * t;
            kept.AddOriented(source.Positions[v], source.Positions[v + 1], source.Positions[v + 2], source.Normals[v], source.Normals[v + 1], source.Normals[v + 2], source.Tints[v]);
        }
        return kept;
    }

    /// <summary>The numbers of the triangles <see cref="Keep"/> keeps, in order.</summary>
    public List<int> Kept(TriangleList source) => Kept(source, new List<int>());

    /// <summary>The same into <paramref name="kept"/>, emptied first.</summary>
    public List<int> Kept(TriangleList source, List<int> kept)
    {
        kept.Clear();
        for (int v = 0; v < source.VertexCount; v += 3)
        {
            Vector3 a = source.Positions[v], b = source.Positions[v + 1], c = source.Positions[v + 2];
            var face = Vector3.Cross(b - a, c - a);
            float length = face.Length();
            if (length > 0f && AlwaysBackFacing(a, face / length)) continue;
            kept.Add(v / 3);
        }
        return kept;
    }
}
