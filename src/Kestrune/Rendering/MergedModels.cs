using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Every baked model of a frame in one mesh: each model's corners are placed in the world on the CPU and
/// written into a buffer drawn once, so forty cars of five kinds at three detail levels cost one draw
/// instead of one per kind and level (a software renderer pays much more per draw than per corner).
/// Only the triangles that face the eye go in, with the corners they use, nearest model first so it
/// hides what lies behind it before that is shaded. Triangles keep one winding (a mirrored model's are
/// turned), so the whole buffer culls one side. Each corner is lit as it is placed, so it brings only its
/// position and colour (<see cref="SceneShader.Prelit"/>). The arrays keep their size between frames.
/// The models are placed on a worker while the main thread clears the frame and draws the other solids:
/// <see cref="EndWalk"/> hands them over, <see cref="Finish"/> waits for them and uploads.
/// </summary>
sealed class MergedModels : IDisposable
{
    /// <summary>16-bit indices reach this many corners; a frame with more models starts a second mesh (a test sets fewer to see the split).</summary>
    internal static int CornersPerMesh = 65535;
    static int IndicesPerMesh => 3 * CornersPerMesh;

    /// <summary>Corners keep their normals and the smooth program lights them: for the check that both light alike (set before the first frame).</summary>
    internal static bool LightOnGpu;

    /// <summary>Faces under <see cref="DetailLevel.TinyFacePixels"/> on the screen are drawn all the same: for tests that tell which rule changed a picture.</summary>
    internal static bool KeepTinyFaces;

    /// <summary>Triangles behind a model's hiding box are drawn all the same: for the check that leaving them out changes nothing.</summary>
    internal static bool KeepHiddenFaces;

    /// <summary>A model of this frame, waiting to be placed.</summary>
    struct Model
    {
        public ModelMesh Mesh;
        public Matrix4x4 RaylibWorld;
        public bool MirrorsWinding, BelowEye;
        public Vector3 Eye;
        public float EyeReach, Thin, Tiny, TinyLength, Depth;
        /// <summary>Multiplies the mesh's colours; its alpha is the least the model is unlit (a lamp that is on).</summary>
        public Vector4 Tint;
        /// <summary>An opaque box of the model (min above max for none), shrunk by the margin: corners behind it are hidden.</summary>
        public Vector3 HiderMin, HiderMax;
        public float HiddenDepth;
    }

    /// <summary>The tint that leaves a model's own colours as they are.</summary>
    public static readonly Vector4 OwnColours = new(1f, 1f, 1f, 0f);

    /// <summary>A run of the buffer that goes into one mesh: its corners and its indices (counted from its first corner).</summary>
    struct Segment
    {
        public int FirstCorner, Corners, FirstIndex, Indices;
    }

    readonly InstancedMeshes gpu;
    readonly FrameWorker? worker;
    readonly List<int> meshes = new();
    // what each mesh has room for, corners and indices; made larger when a frame needs it
    readonly List<(int Corners, int Indices)> room = new();
    Vector3[] positions = new Vector3[4096], normals = LightOnGpu ? new Vector3[4096] : [];
    Vector4[] tints = new Vector4[4096];
    ushort[] indices = new ushort[8192];
    // where each corner of the model being placed went in its segment, −1 before it is used
    int[] placed = new int[1024];
    // whether each corner of the model being placed lies behind its hider: 0 not known yet, 1 behind, −1 not
    sbyte[] behind = new sbyte[1024];
    Model[] waiting = new Model[64];
    float[] nearest = new float[64];
    Segment[] segments = new Segment[64];
    // between EndWalk and Finish the fields below are the placing's (the worker's while it runs)
    int corners, indexCount, segmentCount, segmentCorner, segmentIndex, placedCorners, placedTriangles;
    int count, used, models;
    float fogEnd;
    (Vector3 SunTravel, Vector3 Sun, Vector3 Ambient) light;
    bool handedOver, placing;
    readonly bool lightOnGpu = LightOnGpu;
    // the most this frame's models could need, each whole at full detail: room is made for that, so a model
    // that comes closer or turns never makes the arrays grow in a frame that adds no object
    int mostCorners, mostIndices;

    public MergedModels(InstancedMeshes gpu)
    {
        this.gpu = gpu;
        if (FrameWorker.Worthwhile) worker = new FrameWorker(PlaceAll, "Kestrune traffic");
    }

    /// <summary>Corners of the models placed this frame.</summary>
    public int Corners { get; private set; }

    /// <summary>Triangles of the models placed this frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Starts a frame: no model yet.</summary>
    public void Clear()
    {
        // a frame that never drew (it threw) leaves its models: waited for, not uploaded
        WaitForPlacing();
        Array.Clear(waiting, 0, count);
        count = used = models = 0;
        mostCorners = mostIndices = 0;
        Corners = Triangles = 0;
    }

    /// <summary>Counts a model of the scene, drawn or not, towards the room this frame's buffer gets.</summary>
    public void Reserve(IndexedMesh whole)
    {
        mostCorners += whole.Positions.Length;
        mostIndices += whole.Indices.Length;
        if (placed.Length < whole.Positions.Length)
        {
            placed = new int[whole.Positions.Length];
            behind = new sbyte[whole.Positions.Length];
        }
        if (++models > waiting.Length)
        {
            Array.Resize(ref waiting, 2 * waiting.Length);
            Array.Resize(ref nearest, waiting.Length);
            // each model fits in one mesh: never more segments than models
            Array.Resize(ref segments, waiting.Length);
        }
        Grow(mostCorners, mostIndices);
    }

    /// <summary>
    /// Adds a model drawn with <paramref name="raylibWorld"/> (<paramref name="mirrorsWinding"/> as
    /// <see cref="RaylibSpace.MirrorsWinding"/> says), seen from <paramref name="eye"/> in the model's frame,
    /// <paramref name="eyeReach"/> at most from any of its corners; faces up to <paramref name="thin"/> thin
    /// (<see cref="ModelMesh.Thinness"/>, model units) are left out, and faces under <paramref name="tiny"/> and
    /// <paramref name="tinyLength"/> on the screen (<see cref="DetailLevel.TinyFaceLimit"/>, model units).
    /// <paramref name="depth"/> is how far ahead of the eye its nearest point may be; a model wholly below the
    /// eye (<paramref name="belowEye"/>) that far in the fog shows only the fog's colour on the fog's colour.
    /// <paramref name="tint"/> multiplies the mesh's colours (<see cref="OwnColours"/> by default). A triangle whose
    /// corners all lie behind the opaque box from <paramref name="hiderMin"/> to <paramref name="hiderMax"/> (model
    /// units; none when min lies above max) is left out: the box's faces turned to the eye are in the mesh and hide it.
    /// Behind means at least <paramref name="hiddenMargin"/> (model units) inside the box's faces, and as far past its
    /// near face along the line from the eye, so the depth test would have hidden it too.
    /// </summary>
    public void Add(ModelMesh mesh, in Matrix4x4 raylibWorld, bool mirrorsWinding, Vector3 eye, float eyeReach, float thin, float tiny, float tinyLength, float depth, bool belowEye,
        Vector4? tint = null, Vector3 hiderMin = default, Vector3 hiderMax = default, float hiddenMargin = 0f)
    {
        if (mesh.CornerCount == 0 || mesh.CornerCount > CornersPerMesh || count == waiting.Length) return;
        nearest[count] = depth;
        waiting[count++] = new Model
        {
            Mesh = mesh, RaylibWorld = raylibWorld, MirrorsWinding = mirrorsWinding, BelowEye = belowEye,
            Eye = eye, EyeReach = eyeReach, Thin = thin, Tiny = KeepTinyFaces ? 0f : tiny, TinyLength = tinyLength, Depth = depth, Tint = tint ?? OwnColours,
            HiderMin = hiderMin + new Vector3(hiddenMargin), HiderMax = hiderMax - new Vector3(hiddenMargin), HiddenDepth = hiddenMargin,
        };
    }

    /// <summary>
    /// The frame's models are all added: they are placed from now on, on the worker, and lit by
    /// <paramref name="look"/>; <paramref name="fogEnd"/> is the view depth past which everything is the fog's
    /// colour. Until <see cref="Finish"/>, nothing of this object is to be touched.
    /// </summary>
    public void EndWalk(SceneLook look, float fogEnd)
    {
        WaitForPlacing();
        this.fogEnd = fogEnd;
        light = SceneShader.Light(look);
        handedOver = true;
        placing = count > 0 && worker is not null;
        if (placing) worker!.Start();
        else PlaceAll();
    }

    /// <summary>Waits for the placing and queues what was placed as one instance of a dynamic mesh each 65535 corners.</summary>
    public void Finish()
    {
        if (!handedOver) return;
        WaitForPlacing();
        for (int s = 0; s < segmentCount; s++) Upload(segments[s]);
        Corners = placedCorners;
        Triangles = placedTriangles;
        Array.Clear(waiting, 0, count); // lets go of the meshes' references until next frame
        count = segmentCount = 0;
    }

    void WaitForPlacing()
    {
        handedOver = false;
        if (!placing) return;
        placing = false;
        worker!.Wait();
    }

    /// <summary>Sorts the models, nearest first, and places them into the arrays in segments; no GL call (it runs on the worker).</summary>
    void PlaceAll()
    {
        corners = indexCount = segmentCount = segmentCorner = segmentIndex = placedCorners = placedTriangles = 0;
        if (count > 1) Array.Sort(nearest, waiting, 0, count);
        for (int m = 0; m < count; m++)
        {
            ref readonly var model = ref waiting[m];
            if (model.BelowEye && model.Depth >= fogEnd) continue;
            Place(model);
        }
        CloseSegment();
    }

    void Place(in Model model)
    {
        var mesh = model.Mesh.Mesh;
        int cornerCount = mesh.Positions.Length;
        if (!Matrix4x4.Invert(model.RaylibWorld, out var inverse)) return;
        int indexRoom = model.Mesh.Indices.Length;
        if (corners - segmentCorner + cornerCount > CornersPerMesh || indexCount - segmentIndex + indexRoom > IndicesPerMesh) CloseSegment();
        Grow(corners + cornerCount, indexCount + indexRoom);
        Array.Fill(placed, -1, 0, cornerCount);
        bool hides = !KeepHiddenFaces && model.HiderMin.X < model.HiderMax.X && model.HiderMin.Y < model.HiderMax.Y && model.HiderMin.Z < model.HiderMax.Z;
        if (hides) Array.Clear(behind, 0, cornerCount);
        // normals through the inverse transpose stay outward; the light makes them unit length
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var source = model.Mesh.Indices;
        int triangles = model.Mesh.TriangleCount;
        int first = corners, firstIndex = indexCount, next = corners, at = indexCount;
        // the buffer is drawn as mirrored: a model that is not has its triangles turned to match
        bool turn = !model.MirrorsWinding;
        var tint = model.Tint;
        for (int t = 0; t < triangles; t++)
        {
            if (!model.Mesh.Shows(t, model.Eye, model.EyeReach, model.Thin, model.Tiny, model.TinyLength)) continue;
            int i = 3 * t;
            if (hides && Behind(mesh, source[i], model) && Behind(mesh, source[i + 1], model) && Behind(mesh, source[i + 2], model)) continue;
            indices[at] = Corner(mesh, source[i], model.RaylibWorld, normalMatrix, tint, ref next);
            indices[at + 1] = Corner(mesh, source[turn ? i + 2 : i + 1], model.RaylibWorld, normalMatrix, tint, ref next);
            indices[at + 2] = Corner(mesh, source[turn ? i + 1 : i + 2], model.RaylibWorld, normalMatrix, tint, ref next);
            at += 3;
        }
        corners = next;
        indexCount = at;
        placedCorners += corners - first;
        placedTriangles += (indexCount - firstIndex) / 3;
    }

    /// <summary>Whether a corner of the model lies behind its hider, seen from the eye (worked out once per corner and model).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Behind(IndexedMesh mesh, int corner, in Model model)
    {
        int known = behind[corner];
        if (known == 0) behind[corner] = (sbyte)(known = HiddenBehind(model.Eye, mesh.Positions[corner], model.HiderMin, model.HiderMax, model.HiddenDepth) ? 1 : -1);
        return known > 0;
    }

    /// <summary>
    /// Whether the line from <paramref name="eye"/> to <paramref name="point"/> runs through the box from
    /// <paramref name="min"/> to <paramref name="max"/> and the point lies at least <paramref name="depth"/> past where it enters:
    /// the box, being opaque and convex, hides the point. A triangle whose three corners it hides, it hides whole.
    /// </summary>
    public static bool HiddenBehind(Vector3 eye, Vector3 point, Vector3 min, Vector3 max, float depth)
    {
        var line = point - eye;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float from = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            float along = axis == 0 ? line.X : axis == 1 ? line.Y : line.Z;
            float low = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z, high = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (along == 0f)
            {
                if (from <= low || from >= high) return false;
                continue;
            }
            float a = (low - from) / along, b = (high - from) / along;
            if (a > b) (a, b) = (b, a);
            if (a > enter) enter = a;
            if (b < leave) leave = b;
            if (enter >= leave) return false;
        }
        return enter > 0f && (1f - enter) * line.Length() >= depth;
    }

    /// <summary>Ends the segment being filled; the next one starts where it ends.</summary>
    void CloseSegment()
    {
        if (indexCount > segmentIndex)
        {
            segments[segmentCount++] = new Segment
            {
                FirstCorner = segmentCorner, Corners = corners - segmentCorner, FirstIndex = segmentIndex, Indices = indexCount - segmentIndex,
            };
        }
        segmentCorner = corners;
        segmentIndex = indexCount;
    }

    /// <summary>The corner's index in this frame's buffer, placed in the world the first time a kept triangle uses it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ushort Corner(IndexedMesh mesh, int corner, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector4 tint, ref int next)
    {
        int at = placed[corner];
        if (at < 0)
        {
            int slot = next++;
            at = placed[corner] = slot - segmentCorner;
            positions[slot] = Vector3.Transform(mesh.Positions[corner], world);
            var normal = Vector3.TransformNormal(mesh.Normals[corner], normalMatrix);
            var own = mesh.Tints[corner];
            var colour = new Vector4(own.X * tint.X, own.Y * tint.Y, own.Z * tint.Z, MathF.Max(own.W, tint.W));
            if (lightOnGpu)
            {
                normals[slot] = normal;
                tints[slot] = colour;
            }
            else tints[slot] = new Vector4(SceneShader.Shade(normal, colour, light), 1f);
        }
        return (ushort)at;
    }

    /// <summary>Queues a segment as one instance of a dynamic mesh.</summary>
    void Upload(in Segment segment)
    {
        int corners = segment.Corners, indexCount = segment.Indices;
        int needCorners = Math.Min(CornersPerMesh, RoundUp(Math.Max(corners, mostCorners))), needIndices = Math.Min(IndicesPerMesh, RoundUp(Math.Max(indexCount, mostIndices)));
        if (used == meshes.Count)
        {
            meshes.Add(gpu.AddDynamic(needCorners, needIndices, prelit: !lightOnGpu));
            room.Add((needCorners, needIndices));
        }
        else if (room[used].Corners < corners || room[used].Indices < indexCount)
        {
            gpu.ResizeDynamic(meshes[used], needCorners, needIndices);
            room[used] = (needCorners, needIndices);
        }
        int mesh = meshes[used++];
        gpu.Update(mesh, positions.AsSpan(segment.FirstCorner, corners), lightOnGpu ? normals.AsSpan(segment.FirstCorner, corners) : default, tints.AsSpan(segment.FirstCorner, corners),
            indices.AsSpan(segment.FirstIndex, indexCount));
        gpu.Add(mesh, Matrix4x4.Identity, SceneDrawer.White, false, mirrorsWinding: true);
    }

    /// <summary>Room for a little more than asked: the traffic grows and shrinks.</summary>
    static int RoundUp(int n) => Math.Max(4096, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));

    void Grow(int cornersNeeded, int indicesNeeded)
    {
        if (cornersNeeded > positions.Length)
        {
            int size = Math.Max(cornersNeeded, positions.Length * 2);
            Array.Resize(ref positions, size);
            if (lightOnGpu) Array.Resize(ref normals, size);
            Array.Resize(ref tints, size);
        }
        if (indicesNeeded > indices.Length) Array.Resize(ref indices, Math.Max(indicesNeeded, indices.Length * 2));
    }

    public void Dispose() => worker?.Dispose();
}
