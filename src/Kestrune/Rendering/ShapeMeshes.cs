/*
 * Builds every Shape's mesh at construction, from triangle lists copied into native buffers, and
 * lends them by reference until Dispose; raylib's window must be open for both ends.
 */
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>One GPU mesh per <see cref="Shape"/>, uploaded once and drawn many times.</summary>
sealed unsafe class ShapeMeshes : IDisposable
{
    readonly Mesh[] meshes;

    public ShapeMeshes()
    {
        var shapes = Enum.GetValues<Shape>();
        meshes = new Mesh[shapes.Length];
        // The value is the index, so Shape must number from 0 without gaps.
        foreach (var shape in shapes) meshes[(int)shape] = Upload(ShapeGeometry.Build(shape));
    }

    /// <summary>
    /// As uint, -1 becomes 4294967295, so one comparison catches both ends; unknown shapes get mesh
    /// 0.
    /// </summary>
    public ref readonly Mesh this[Shape shape] => ref meshes[(uint)shape < (uint)meshes.Length ? (int)shape : 0];

    static Mesh Upload(TriangleList triangles)
    {
        int n = triangles.VertexCount;
        // Unindexed: each three vertices make a triangle, so 36 give 12.
        var mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        // raylib frees these with the mesh; MemAlloc zeroes, which gives the unused texture coordinates
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            var p = triangles.Positions[i];
            var q = triangles.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
        }
        // By ref, as raylib writes the GPU ids into the struct.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].VaoId != 0 || meshes[i].Vertices != null) Raylib.UnloadMesh(meshes[i]);
            // Cleared, so a second Dispose frees nothing twice.
            meshes[i] = default;
        }
    }
}
