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
/// Meshes on the GPU, drawn instanced: the unit solids at each detail level, the particle disc, and the
/// merged models added as they are first seen. For each mesh, six batches (opaque, see-through or opaque
/// background; mirrored or not, so each keeps one cull side). Instances are queued on the CPU during the
/// frame, put in order nearest first, so what lies behind fails the depth test instead of being painted
/// over, and uploaded in one go per batch; the queues keep their arrays between frames.
/// </summary>
sealed unsafe class InstancedMeshes : IDisposable
{
    const int FloatType = 0x1406; // GL_FLOAT
    const int CullFaceFront = 0, CullFaceBack = 1; // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK
    // opaque, see-through and opaque background, each mirrored or not
    const int KindsPerMesh = 6;
    const int Opaque = 0, SeeThrough = 1, Background = 2;
    const int FirstCapacity = 64;
    /// <summary>A full queue grows this many times over: it seldom has to grow again, so a frame that adds no object rarely allocates.</summary>
    const int Growth = 4;

    sealed class Batch
    {
        public uint Vao, InstanceBuffer;
        public int Capacity;
        public ShapeInstance[] Queue = new ShapeInstance[FirstCapacity];
        /// <summary>Per instance: the order it is drawn in, nearest first.</summary>
        public float[] Keys = new float[FirstCapacity];
        public int Count;
    }

    sealed class GpuMesh
    {
        public uint Positions, Normals, Tints, Indices;
        /// <summary>Indices drawn; a dynamic mesh's change each frame.</summary>
        public int IndexCount;
        /// <summary>The scene shader's program for its opaque batches (<see cref="SceneShader.Faceted"/> or <see cref="SceneShader.Smooth"/>).</summary>
        public int OpaqueProgram = SceneShader.Smooth;
        /// <summary>For a mesh of shared corners, the same shape with its own corners per face: for the programs that interpolate colour.</summary>
        public int PlainTwin = -1;
        /// <summary>Written anew each frame (<see cref="AddDynamic"/>): the merged models.</summary>
        public bool IsDynamic;
        public readonly Batch[] Batches = new Batch[KindsPerMesh];
    }

    static readonly int ShapeCount = Enum.GetValues<Shape>().Length;
    readonly List<GpuMesh> meshes = new();
    readonly int discMesh;
    readonly Batch particles = new();

    public InstancedMeshes()
    {
        // flat-faced shapes are drawn opaque from shared corners, a third as many to shade (ShapeGeometry.SharedCorners)
        for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
            for (int s = 0; s < ShapeCount; s++)
            {
                if (!ShapeGeometry.HasFlatFaces((Shape)s)) Add(IndexedMesh.From(ShapeGeometry.Build((Shape)s, level)));
                else meshes[Add(IndexedMesh.From(ShapeGeometry.SharedCorners((Shape)s)))].OpaqueProgram = SceneShader.Faceted;
            }
        discMesh = Add(IndexedMesh.From(ShapeGeometry.Disc()));
        for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
            for (int s = 0; s < ShapeCount; s++)
                if (ShapeGeometry.HasFlatFaces((Shape)s)) meshes[ShapeMesh((Shape)s, level)].PlainTwin = Add(IndexedMesh.From(ShapeGeometry.Build((Shape)s, level)));
    }

    /// <summary>The mesh of a unit solid at a detail level.</summary>
    public static int ShapeMesh(Shape shape, int level)
    {
        int s = (uint)shape < (uint)ShapeCount ? (int)shape : 0;
        return level * ShapeCount + s;
    }

    public int QueuedCount { get; private set; }
    public int QueuedParticles => particles.Count;
    /// <summary>Triangles of the queued solids, before culling.</summary>
    public int QueuedTriangles { get; private set; }

    /// <summary>Puts a mesh on the GPU and returns its number for <see cref="Add(int, in Matrix4x4, Color, bool, bool)"/>.</summary>
    public int Add(IndexedMesh mesh)
    {
        var gpu = new GpuMesh { IndexCount = mesh.Indices.Length, OpaqueProgram = mesh.IsFaceted ? SceneShader.Faceted : SceneShader.Smooth };
        // shared corners are shaded once: the software rasteriser caches indexed vertices
        gpu.Positions = Upload(mesh.Positions);
        gpu.Normals = Upload(mesh.Normals);
        fixed (Vector4* p = mesh.Tints) gpu.Tints = Rlgl.LoadVertexBuffer(p, mesh.Tints.Length * sizeof(Vector4), false);
        fixed (ushort* p = mesh.Indices) gpu.Indices = LoadIndices(p, mesh.Indices.Length);
        meshes.Add(gpu);
        // the GL side of a batch is made when it is first drawn: most meshes use one or two of the six
        for (int k = 0; k < KindsPerMesh; k++) gpu.Batches[k] = new Batch();
        return meshes.Count - 1;
    }

    /// <summary>
    /// A mesh whose corners are written anew each frame (<see cref="Update"/>), room for <paramref name="corners"/>
    /// and <paramref name="indices"/>; a <paramref name="prelit"/> one's corners bring their colour lit and no normal.
    /// </summary>
    public int AddDynamic(int corners, int indices, bool prelit)
    {
        var gpu = new GpuMesh { IsDynamic = true, OpaqueProgram = prelit ? SceneShader.Prelit : SceneShader.Smooth };
        for (int k = 0; k < KindsPerMesh; k++) gpu.Batches[k] = new Batch();
        meshes.Add(gpu);
        ResizeDynamic(meshes.Count - 1, corners, indices);
        return meshes.Count - 1;
    }

    /// <summary>Makes a dynamic mesh's room anew (what it held is gone).</summary>
    public void ResizeDynamic(int mesh, int corners, int indices)
    {
        var gpu = meshes[mesh];
        foreach (var batch in gpu.Batches) Release(batch); // their vertex arrays name the old buffers
        UnloadBuffers(gpu);
        gpu.Positions = Rlgl.LoadVertexBuffer(null, corners * sizeof(Vector3), true);
        if (gpu.OpaqueProgram != SceneShader.Prelit) gpu.Normals = Rlgl.LoadVertexBuffer(null, corners * sizeof(Vector3), true);
        gpu.Tints = Rlgl.LoadVertexBuffer(null, corners * sizeof(Vector4), true);
        Rlgl.DisableVertexArray();
        gpu.Indices = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexBufferElement();
        gpu.IndexCount = 0;
    }

    static void UnloadBuffers(GpuMesh mesh)
    {
        Unload(mesh.Positions);
        Unload(mesh.Normals);
        Unload(mesh.Tints);
        Unload(mesh.Indices);
        mesh.Positions = mesh.Normals = mesh.Tints = mesh.Indices = 0;

        static void Unload(uint buffer)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        }
    }

    /// <summary>This frame's corners and triangles of a dynamic mesh, within the room it was made with.</summary>
    public void Update(int mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> tints, ReadOnlySpan<ushort> indices)
    {
        var gpu = meshes[mesh];
        gpu.IndexCount = indices.Length;
        if (indices.Length == 0) return;
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(gpu.Positions, p, positions.Length * sizeof(Vector3), 0);
        if (!normals.IsEmpty)
            fixed (Vector3* n = normals) Rlgl.UpdateVertexBuffer(gpu.Normals, n, normals.Length * sizeof(Vector3), 0);
        fixed (Vector4* t = tints) Rlgl.UpdateVertexBuffer(gpu.Tints, t, tints.Length * sizeof(Vector4), 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(gpu.Indices, i, indices.Length * sizeof(ushort), 0);
    }

    public void Clear()
    {
        foreach (var mesh in meshes)
            for (int k = 0; k < KindsPerMesh; k++) mesh.Batches[k].Count = 0;
        particles.Count = 0;
        QueuedCount = 0;
        QueuedTriangles = 0;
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
    /// (setting a blend mode flushes raylib's batch, which unbinds the shader).
    /// </summary>
    public void DrawParticles(SceneShader shader)
    {
        if (particles.Count == 0) return;
        shader.Use(SceneShader.SeeThrough);
        var disc = meshes[discMesh];
        if (particles.Vao == 0 || particles.Count > particles.Capacity) CreateInstanceBuffer(disc, particles, particles.Queue.Length);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        fixed (ShapeInstance* data = particles.Queue)
            Rlgl.UpdateVertexBuffer(particles.InstanceBuffer, data, particles.Count * sizeof(ShapeInstance), 0);
        Rlgl.EnableVertexArray(particles.Vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, disc.IndexCount, null, particles.Count);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Queues one instance of a mesh; <paramref name="mirrorsWinding"/> as <see cref="RaylibSpace.MirrorsWinding"/> says.
    /// Opaque instances are drawn in the order of <paramref name="depth"/>, nearest first; a <paramref name="background"/>
    /// one (the ground, the hills: large and behind everything else) after all the others.
    /// </summary>
    public void Add(int mesh, in Matrix4x4 raylibWorld, Color color, bool unlit, bool mirrorsWinding, float depth = 0f, bool background = false)
    {
        int pass = color.A < 255 ? SeeThrough : background ? Background : Opaque;
        if (meshes[mesh].PlainTwin >= 0 && (pass == SeeThrough || SmoothEverywhere)) mesh = meshes[mesh].PlainTwin;
        int kind = pass * 2 + (mirrorsWinding ? 0 : 1);
        var batch = meshes[mesh].Batches[kind];
        if (batch.Count == batch.Queue.Length)
        {
            Array.Resize(ref batch.Queue, batch.Queue.Length * Growth);
            Array.Resize(ref batch.Keys, batch.Queue.Length);
        }
        batch.Keys[batch.Count] = depth;
        ref var i = ref batch.Queue[batch.Count++];
        i.Model = raylibWorld;
        i.Color = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        i.Unlit = unlit ? 1f : 0f;
        QueuedCount++;
        QueuedTriangles += meshes[mesh].IndexCount / 3;
    }

    /// <summary>
    /// Draws the opaque batches of the unit solids, each mesh with its program of <paramref name="shader"/>;
    /// the merged models and the background follow in <see cref="DrawOpaqueModelsAndBackground"/>. Opaque
    /// solids are depth-tested and none lies in another's surface, so their order changes no pixel: the
    /// models go later to give their worker time.
    /// </summary>
    public void DrawOpaqueSolids(SceneShader shader)
    {
        int bound = -1;
        for (int m = meshes.Count - 1; m >= 0; m--)
            if (!meshes[m].IsDynamic) DrawMesh(shader, ref bound, m, Opaque, sort: true);
        // a dynamic mesh's indices are written next: the element buffer binding must not land in a solid's vertex array
        Rlgl.DisableVertexArray();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>
    /// Draws the merged models' opaque batches, then the background, each mesh with its program of
    /// <paramref name="shader"/>. Faceted background solids (the ground) are drawn without fog in the
    /// <paramref name="fogFreeRows"/> at the bottom of <paramref name="viewport"/> (GL pixels), with it above.
    /// </summary>
    public void DrawOpaqueModelsAndBackground(SceneShader shader, (int X, int Y, int Width, int Height) viewport, int fogFreeRows)
    {
        int bound = -1;
        // the models (traffic) are in front of most of the road: they go down before it
        for (int m = meshes.Count - 1; m >= 0; m--)
            if (meshes[m].IsDynamic) DrawMesh(shader, ref bound, m, Opaque, sort: true);
        // the flat ground before the round hills, whose lower parts it hides
        for (int flat = 1; flat >= 0; flat--)
            for (int m = 0; m < meshes.Count; m++)
            {
                if ((meshes[m].OpaqueProgram == SceneShader.Faceted) != (flat == 1)) continue;
                if (fogFreeRows > 0 && flat == 1 && !SmoothEverywhere) DrawInBands(shader, ref bound, m, viewport, fogFreeRows);
                else DrawMesh(shader, ref bound, m, Background, sort: true);
            }
        Rlgl.DisableVertexArray();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>Draws the see-through batches, after everything they may show.</summary>
    public void DrawSeeThrough(SceneShader shader)
    {
        int bound = -1;
        for (int m = 0; m < meshes.Count; m++) DrawMesh(shader, ref bound, m, SeeThrough, sort: false);
        Rlgl.DisableVertexArray();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>Every opaque mesh drawn with the smooth program: for the check that the faceted one gives the same colours.</summary>
    internal static bool SmoothEverywhere;

    void DrawMesh(SceneShader shader, ref int bound, int m, int pass, bool sort)
    {
        var mesh = meshes[m];
        int program = pass == SeeThrough ? SceneShader.SeeThrough : SmoothEverywhere && mesh.OpaqueProgram != SceneShader.Prelit ? SceneShader.Smooth : mesh.OpaqueProgram;
        for (int mirror = 0; mirror < 2; mirror++)
        {
            var batch = mesh.Batches[pass * 2 + mirror];
            if (batch.Count == 0) continue;
            if (program != bound) shader.Use(bound = program);
            DrawBatch(mesh, batch, mirrored: mirror == 0, sort);
        }
    }

    /// <summary>A background mesh drawn twice, each pixel once: fogged above the fog-free rows, without fog in them.</summary>
    void DrawInBands(SceneShader shader, ref int bound, int m, (int X, int Y, int Width, int Height) viewport, int fogFreeRows)
    {
        var mesh = meshes[m];
        for (int mirror = 0; mirror < 2; mirror++)
        {
            var batch = mesh.Batches[Background * 2 + mirror];
            if (batch.Count == 0) continue;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.X, viewport.Y + fogFreeRows, viewport.Width, viewport.Height - fogFreeRows);
            shader.Use(bound = SceneShader.Faceted);
            DrawBatch(mesh, batch, mirrored: mirror == 0, sort: true);
            Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, fogFreeRows);
            shader.Use(bound = SceneShader.FacetedNear);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, batch.Count);
            Rlgl.DisableScissorTest();
        }
    }

    void DrawBatch(GpuMesh mesh, Batch batch, bool mirrored, bool sort)
    {
        if (sort && batch.Count > 1) Array.Sort(batch.Keys, batch.Queue, 0, batch.Count);
        if (batch.Vao == 0 || batch.Count > batch.Capacity) CreateInstanceBuffer(mesh, batch, batch.Queue.Length);
        fixed (ShapeInstance* data = batch.Queue)
            Rlgl.UpdateVertexBuffer(batch.InstanceBuffer, data, batch.Count * sizeof(ShapeInstance), 0);
        // the mirror turns outside faces clockwise, so the side to cull swaps with it
        Rlgl.SetCullFace(mirrored ? CullFaceFront : CullFaceBack);
        Rlgl.EnableVertexArray(batch.Vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, batch.Count);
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
    static void CreateInstanceBuffer(GpuMesh mesh, Batch batch, int capacity)
    {
        if (batch.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(batch.InstanceBuffer);
        if (batch.Vao != 0) Rlgl.UnloadVertexArray(batch.Vao);
        batch.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(batch.Vao);

        PerVertex(mesh.Positions, SceneShader.PositionSlot, 3);
        if (mesh.Normals != 0) PerVertex(mesh.Normals, SceneShader.NormalSlot, 3);
        PerVertex(mesh.Tints, SceneShader.TintSlot, 4);
        Rlgl.EnableVertexBufferElement(mesh.Indices);

        batch.InstanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(ShapeInstance), true);
        batch.Capacity = capacity;
        int stride = sizeof(ShapeInstance);
        for (uint column = 0; column < 4; column++)
            Instanced(SceneShader.ModelSlot + column, 4, stride, (int)(column * 16));
        Instanced(SceneShader.ColorSlot, 4, stride, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Color)));
        Instanced(SceneShader.UnlitSlot, 1, stride, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Unlit)));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();

        static void PerVertex(uint buffer, uint slot, int size)
        {
            Rlgl.EnableVertexBuffer(buffer);
            Rlgl.SetVertexAttribute(slot, size, FloatType, false, 0, 0);
            Rlgl.EnableVertexAttribute(slot);
        }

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
        batch.Capacity = 0;
    }

    public void Dispose()
    {
        Release(particles);
        foreach (var mesh in meshes)
        {
            foreach (var batch in mesh.Batches) Release(batch);
            UnloadBuffers(mesh);
        }
        meshes.Clear();
    }
}
