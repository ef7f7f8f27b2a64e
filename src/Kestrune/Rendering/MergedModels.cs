using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Every baked model of a frame in one mesh: each model's corners are placed in the world on the CPU and
/// written into a buffer drawn once, so forty cars of five kinds at three detail levels cost one draw
/// instead of one per kind and level (a software renderer pays much more per draw than per corner).
/// Triangles keep one winding (a mirrored model's are turned), so the whole buffer culls one side.
/// The arrays keep their size between frames.
/// </summary>
sealed class MergedModels
{
    /// <summary>16-bit indices reach this many corners; a frame with more models starts a second mesh.</summary>
    const int CornersPerMesh = 65535;
    const int IndicesPerMesh = 3 * CornersPerMesh;

    readonly InstancedMeshes gpu;
    readonly List<int> meshes = new();
    // what each mesh has room for, corners and indices; made larger when a frame needs it
    readonly List<(int Corners, int Indices)> room = new();
    Vector3[] positions = new Vector3[4096], normals = new Vector3[4096];
    Vector4[] tints = new Vector4[4096];
    ushort[] indices = new ushort[8192];
    int corners, indexCount, used;
    // the most this frame's models could need, each whole at full detail: room is made for that, so a model
    // that comes closer or turns never makes the arrays grow in a frame that adds no object
    int mostCorners, mostIndices;

    public MergedModels(InstancedMeshes gpu) => this.gpu = gpu;

    /// <summary>Corners of the models added this frame.</summary>
    public int Corners { get; private set; }

    public void Clear()
    {
        corners = indexCount = used = 0;
        mostCorners = mostIndices = 0;
        Corners = 0;
    }

    /// <summary>Counts a model of the scene, drawn or not, towards the room this frame's buffer gets.</summary>
    public void Reserve(IndexedMesh whole)
    {
        mostCorners += whole.Positions.Length;
        mostIndices += whole.Indices.Length;
        Grow(Math.Min(CornersPerMesh, mostCorners), Math.Min(IndicesPerMesh, mostIndices));
    }

    /// <summary>Adds a model drawn with <paramref name="raylibWorld"/>; <paramref name="mirrorsWinding"/> as <see cref="RaylibSpace.MirrorsWinding"/> says.</summary>
    public void Add(IndexedMesh mesh, in Matrix4x4 raylibWorld, bool mirrorsWinding)
    {
        int count = mesh.Positions.Length;
        if (count == 0 || !Matrix4x4.Invert(raylibWorld, out var inverse)) return;
        if (count > CornersPerMesh) return;
        if (corners + count > CornersPerMesh || indexCount + mesh.Indices.Length > IndicesPerMesh) Flush();
        Grow(corners + count, indexCount + mesh.Indices.Length);
        // normals through the inverse transpose stay outward; the shader makes them unit length
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < count; i++)
        {
            positions[corners + i] = Vector3.Transform(mesh.Positions[i], raylibWorld);
            normals[corners + i] = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            tints[corners + i] = mesh.Tints[i];
        }
        var source = mesh.Indices;
        // the buffer is drawn as mirrored: a model that is not has its triangles turned to match
        bool turn = !mirrorsWinding;
        for (int i = 0; i < source.Length; i += 3)
        {
            indices[indexCount + i] = (ushort)(corners + source[i]);
            indices[indexCount + i + 1] = (ushort)(corners + source[turn ? i + 2 : i + 1]);
            indices[indexCount + i + 2] = (ushort)(corners + source[turn ? i + 1 : i + 2]);
        }
        corners += count;
        indexCount += source.Length;
        Corners += count;
    }

    /// <summary>Queues what was added as one instance of a dynamic mesh each 65535 corners; call once the frame's models are in.</summary>
    public void Flush()
    {
        if (indexCount == 0) return;
        int needCorners = Math.Min(CornersPerMesh, RoundUp(Math.Max(corners, mostCorners))), needIndices = Math.Min(IndicesPerMesh, RoundUp(Math.Max(indexCount, mostIndices)));
        if (used == meshes.Count)
        {
            meshes.Add(gpu.AddDynamic(needCorners, needIndices));
            room.Add((needCorners, needIndices));
        }
        else if (room[used].Corners < corners || room[used].Indices < indexCount)
        {
            gpu.ResizeDynamic(meshes[used], needCorners, needIndices);
            room[used] = (needCorners, needIndices);
        }
        int mesh = meshes[used++];
        gpu.Update(mesh, positions, normals, tints, corners, indices, indexCount);
        gpu.Add(mesh, Matrix4x4.Identity, SceneDrawer.White, false, mirrorsWinding: true);
        corners = indexCount = 0;
    }

    /// <summary>Room for a little more than asked: the traffic grows and shrinks.</summary>
    static int RoundUp(int n) => Math.Max(4096, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));

    void Grow(int cornersNeeded, int indicesNeeded)
    {
        if (cornersNeeded > positions.Length)
        {
            int size = Math.Min(CornersPerMesh, Math.Max(cornersNeeded, positions.Length * 2));
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref tints, size);
        }
        if (indicesNeeded > indices.Length) Array.Resize(ref indices, Math.Min(IndicesPerMesh, Math.Max(indicesNeeded, indices.Length * 2)));
    }
}
