using System.Numerics;
using System.Runtime.InteropServices;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>One solid to draw: its model matrix (System.Numerics layout, which is what GL's columns want), colour, light.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
struct ShapeInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public float Unlit;
}

/// <summary>
/// The unit solids on the GPU, drawn instanced: for each shape, four batches (opaque or see-through,
/// mirrored or not, so each keeps one cull side). Instances are queued on the CPU during the frame and
/// uploaded in one go per batch; the queues keep their arrays between frames.
/// </summary>
sealed unsafe class InstancedShapes : IDisposable
{
    const int FloatType = 0x1406; // GL_FLOAT
    const int CullFaceFront = 0, CullFaceBack = 1; // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK
    const int KindsPerShape = 4;
    const int FirstCapacity = 256;

    sealed class Batch
    {
        public uint Vao, InstanceBuffer;
        public int Capacity;
        public ShapeInstance[] Queue = new ShapeInstance[FirstCapacity];
        public int Count;
    }

    readonly int shapeCount = Enum.GetValues<Shape>().Length;
    // the particle disc is the mesh after the shapes
    int DiscMesh => shapeCount;
    readonly uint[] positionBuffers, normalBuffers, indexBuffers;
    readonly int[] indexCounts;
    readonly Batch[] batches;

    public InstancedShapes()
    {
        int meshCount = shapeCount + 1;
        positionBuffers = new uint[meshCount];
        normalBuffers = new uint[meshCount];
        indexBuffers = new uint[meshCount];
        indexCounts = new int[meshCount];
        batches = new Batch[shapeCount * KindsPerShape];
        for (int s = 0; s < meshCount; s++)
        {
            // shared corners are shaded once: the software rasteriser caches indexed vertices
            var mesh = IndexedMesh.From(s == DiscMesh ? ShapeGeometry.Disc() : ShapeGeometry.Build((Shape)s));
            indexCounts[s] = mesh.Indices.Length;
            positionBuffers[s] = Upload(mesh.Positions);
            normalBuffers[s] = Upload(mesh.Normals);
            fixed (ushort* p = mesh.Indices) indexBuffers[s] = LoadIndices(p, mesh.Indices.Length);
            if (s == DiscMesh) break;
            for (int k = 0; k < KindsPerShape; k++)
            {
                var batch = new Batch();
                CreateInstanceBuffer(s, batch, FirstCapacity);
                batches[s * KindsPerShape + k] = batch;
            }
        }
    }

    readonly Batch particles = new();

    public int QueuedCount { get; private set; }
    public int QueuedParticles => particles.Count;

    public void Clear()
    {
        for (int i = 0; i < batches.Length; i++) batches[i].Count = 0;
        particles.Count = 0;
        QueuedCount = 0;
    }

    /// <summary>Queues a particle: a disc of diameter <paramref name="size"/> in the plane of the camera's right and up.</summary>
    public void AddParticle(Vector3 raylibPosition, float size, Vector3 right, Vector3 up, Vector3 forward, Color color)
    {
        if (particles.Count == particles.Queue.Length) Array.Resize(ref particles.Queue, particles.Queue.Length * 2);
        ref var i = ref particles.Queue[particles.Count++];
        var r = right * size;
        var u = up * size;
        var f = forward * size;
        i.Model = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, raylibPosition.X, raylibPosition.Y, raylibPosition.Z, 1f);
        i.Color = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        i.Unlit = 1f;
    }

    /// <summary>
    /// Particles: both sides drawn, not hiding one another. The caller sets the additive blend first
    /// (setting a blend mode flushes raylib's batch, which unbinds the shader) and binds the shader.
    /// </summary>
    public void DrawParticles()
    {
        if (particles.Count == 0) return;
        if (particles.Vao == 0 || particles.Count > particles.Capacity) CreateInstanceBuffer(DiscMesh, particles, particles.Queue.Length);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        fixed (ShapeInstance* data = particles.Queue)
            Rlgl.UpdateVertexBuffer(particles.InstanceBuffer, data, particles.Count * sizeof(ShapeInstance), 0);
        Rlgl.EnableVertexArray(particles.Vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCounts[DiscMesh], null, particles.Count);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Queues one solid; <paramref name="mirrorsWinding"/> as <see cref="RaylibSpace.MirrorsWinding"/> says.</summary>
    public void Add(Shape shape, in Matrix4x4 raylibWorld, Color color, bool unlit, bool mirrorsWinding)
    {
        int s = (uint)shape < (uint)shapeCount ? (int)shape : 0;
        int kind = (color.A < 255 ? 2 : 0) + (mirrorsWinding ? 0 : 1);
        var batch = batches[s * KindsPerShape + kind];
        if (batch.Count == batch.Queue.Length) Array.Resize(ref batch.Queue, batch.Queue.Length * 2);
        ref var i = ref batch.Queue[batch.Count++];
        i.Model = raylibWorld;
        i.Color = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        i.Unlit = unlit ? 1f : 0f;
        QueuedCount++;
    }

    /// <summary>Draws the opaque batches; the scene shader must be bound.</summary>
    public void DrawOpaque() => DrawPass(0);

    /// <summary>Draws the see-through batches, after everything they may show; the scene shader must be bound.</summary>
    public void DrawSeeThrough() => DrawPass(1);

    void DrawPass(int pass)
    {
        for (int s = 0; s < shapeCount; s++)
            for (int mirror = 0; mirror < 2; mirror++)
                DrawBatch(s, batches[s * KindsPerShape + pass * 2 + mirror], mirrored: mirror == 0);
        Rlgl.DisableVertexArray();
        Rlgl.SetCullFace(CullFaceBack);
    }

    void DrawBatch(int shape, Batch batch, bool mirrored)
    {
        if (batch.Count == 0) return;
        if (batch.Count > batch.Capacity) CreateInstanceBuffer(shape, batch, batch.Queue.Length);
        fixed (ShapeInstance* data = batch.Queue)
            Rlgl.UpdateVertexBuffer(batch.InstanceBuffer, data, batch.Count * sizeof(ShapeInstance), 0);
        // the mirror turns outside faces clockwise, so the side to cull swaps with it
        Rlgl.SetCullFace(mirrored ? CullFaceFront : CullFaceBack);
        Rlgl.EnableVertexArray(batch.Vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCounts[shape], null, batch.Count);
    }

    static uint Upload(Vector3[] data)
    {
        fixed (Vector3* p = data) return Rlgl.LoadVertexBuffer(p, data.Length * sizeof(Vector3), false);
    }

    // loaded with no vertex array bound, then bound into each batch's array
    static uint LoadIndices(ushort* indices, int count)
    {
        Rlgl.DisableVertexArray();
        uint id = Rlgl.LoadVertexBufferElement(indices, count * sizeof(ushort), false);
        Rlgl.DisableVertexBufferElement();
        return id;
    }

    /// <summary>(Re)makes the batch's instance buffer with room for <paramref name="capacity"/> and wires its vertex array.</summary>
    void CreateInstanceBuffer(int shape, Batch batch, int capacity)
    {
        if (batch.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(batch.InstanceBuffer);
        if (batch.Vao != 0) Rlgl.UnloadVertexArray(batch.Vao);
        batch.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(batch.Vao);

        Rlgl.EnableVertexBuffer(positionBuffers[shape]);
        Rlgl.SetVertexAttribute(SceneShader.PositionSlot, 3, FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.PositionSlot);
        Rlgl.EnableVertexBuffer(normalBuffers[shape]);
        Rlgl.SetVertexAttribute(SceneShader.NormalSlot, 3, FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.NormalSlot);
        Rlgl.EnableVertexBufferElement(indexBuffers[shape]);

        batch.InstanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(ShapeInstance), true);
        batch.Capacity = capacity;
        int stride = sizeof(ShapeInstance);
        for (uint column = 0; column < 4; column++)
            Instanced(SceneShader.ModelSlot + column, 4, stride, (int)(column * 16));
        Instanced(SceneShader.ColorSlot, 4, stride, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Color)));
        Instanced(SceneShader.UnlitSlot, 1, stride, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Unlit)));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();

        static void Instanced(uint slot, int size, int stride, int offset)
        {
            Rlgl.SetVertexAttribute(slot, size, FloatType, false, stride, offset);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    static void Release(Batch? batch)
    {
        if (batch is null) return;
        if (batch.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(batch.InstanceBuffer);
        if (batch.Vao != 0) Rlgl.UnloadVertexArray(batch.Vao);
        batch.InstanceBuffer = batch.Vao = 0;
    }

    public void Dispose()
    {
        foreach (var batch in batches) Release(batch);
        Release(particles);
        for (int s = 0; s < positionBuffers.Length; s++)
        {
            if (positionBuffers[s] != 0) Rlgl.UnloadVertexBuffer(positionBuffers[s]);
            if (normalBuffers[s] != 0) Rlgl.UnloadVertexBuffer(normalBuffers[s]);
            if (indexBuffers[s] != 0) Rlgl.UnloadVertexBuffer(indexBuffers[s]);
            positionBuffers[s] = normalBuffers[s] = indexBuffers[s] = 0;
        }
    }
}
