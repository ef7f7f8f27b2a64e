using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>A triangle list with its repeated corners (same position, normal and tint) merged behind 16-bit indices.</summary>
public sealed class IndexedMesh
{
    IndexedMesh(Vector3[] positions, Vector3[] normals, Vector4[] tints, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Tints = tints;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per corner: colour in rgb, 1 in alpha where the light does not count.</summary>
    public Vector4[] Tints { get; }
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Every triangle has one normal and one tint at all three corners, so it is lit and tinted alike all over.</summary>
    public bool IsFaceted
    {
        get
        {
            for (int i = 0; i < Indices.Length; i += 3)
            {
                int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
                if (Normals[a] != Normals[b] || Normals[a] != Normals[c] || Tints[a] != Tints[b] || Tints[a] != Tints[c]) return false;
            }
            return true;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs once per mesh: compiled optimised at once
    public static IndexedMesh From(TriangleList triangles) => From(triangles, new MeshScratch());

    /// <summary>The same, with the working lists of <paramref name="scratch"/> (emptied first).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static IndexedMesh From(TriangleList triangles, MeshScratch scratch)
    {
        var seen = scratch.Corners;
        var positions = scratch.Positions;
        var normals = scratch.Normals;
        var tints = scratch.Tints;
        seen.Clear();
        positions.Clear();
        normals.Clear();
        tints.Clear();
        var indices = new ushort[triangles.VertexCount];
        for (int i = 0; i < triangles.VertexCount; i++)
        {
            var key = (triangles.Positions[i], triangles.Normals[i], triangles.Tints[i]);
            if (!seen.TryGetValue(key, out var index))
            {
                if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("A shape has more corners than 16-bit indices reach.");
                index = (ushort)positions.Count;
                seen.Add(key, index);
                positions.Add(key.Item1);
                normals.Add(key.Item2);
                tints.Add(key.Item3);
            }
            indices[i] = index;
        }
        return new IndexedMesh(positions.ToArray(), normals.ToArray(), tints.ToArray(), indices);
    }
}
