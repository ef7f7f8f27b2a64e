using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EngineCamera = Kestrune.Engine.Camera;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The 3D part of a frame: walks the active objects once (world matrices top-down, so each is computed
/// once), queues one instance per mesh renderer, then draws sky, solids and particles in the view.
/// Lists keep their storage between frames: nothing is allocated once they have grown.
/// </summary>
sealed class SceneDrawer : IDisposable
{
    /// <summary>A lamp that is on is drawn in its light colour mixed this far towards white.</summary>
    const float LampGlow = 0.3f;

    readonly InstancedMeshes shapes = new();
    readonly ModelMeshes models = new();
    readonly MergedModels merged;
    readonly SceneShader shader = new();
    readonly SceneLook defaultLook = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly StillRows stillRows = new();
    /// <summary>The tick the drawn frame belongs to.</summary>
    long tick;
    SceneLook? look;
    ViewVolume volume;
    Vector3 eyeWorld, viewForward;
    /// <summary>A solid this large (radius) is background: drawn after the rest, nearest point first.</summary>
    const float BackgroundRadius = 40f;
    /// <summary>See <see cref="DetailLevel.PixelsPerSlope"/>.</summary>
    float pixelsPerSlope;
    bool queueSolids;
    /// <summary>The lowest point of this frame's faceted background solids (the ground); +∞ when there are none.</summary>
    float lowestGround = float.PositiveInfinity;
    float blend = 1f;
    int skipped;
    /// <summary>The look this frame's walk takes to be the scene's (the last frame's), and the view depth past which it fogs a low solid out.</summary>
    SceneLook? assumedLook;
    float fogCut = float.PositiveInfinity;
    /// <summary>The fog of the look this frame's walk assumes: it starts and is whole at these view depths.</summary>
    float fogStart, fogEnd;
    /// <summary>The view has no roll: everything below the eye lies below the horizon's row, where no sky is drawn.</summary>
    bool levelView;

    readonly FlatShader flat;

    public SceneDrawer(FlatShader flat)
    {
        this.flat = flat;
        merged = new MergedModels(shapes);
    }

    /// <summary>Solids outside the view in the last frame, not drawn.</summary>
    public int LastSkippedCount => skipped;

    /// <summary>Solids queued in the last frame (a merged model counts once).</summary>
    public int LastDrawCount => shapes.QueuedCount;

    /// <summary>Triangles of the solids queued in the last frame.</summary>
    public int LastTriangleCount => shapes.QueuedTriangles;

    /// <summary>Walks the scene and draws it into <paramref name="view"/> (window pixels).</summary>
    public void Draw(Runtime runtime, Rectangle view)
    {
        var camera = runtime.MainCamera;
        // everything is drawn between the last two ticks, where the frame's moment lies
        blend = runtime.Ticks.Blend;
        tick = runtime.Time.FrameCount;
        var rotation = camera?.Transform.DrawnWorldRotation(blend) ?? Quaternion.Identity;
        var engineEye = camera?.Transform.DrawnLocalToWorld(blend).Translation ?? Vector3.Zero;
        if (camera is not null)
        {
            volume = new ViewVolume(engineEye, rotation, Math.Clamp(camera.FieldOfView, 1f, 179f), view.Width / view.Height, NearOf(camera), FarOf(camera));
            eyeWorld = engineEye;
            viewForward = Vector3.Transform(Vector3.UnitZ, rotation);
            levelView = MathF.Abs(Vector3.Transform(Vector3.UnitX, rotation).Y) < 1e-5f && Vector3.Transform(Vector3.UnitY, rotation).Y > 0f;
            float renderScale = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
            pixelsPerSlope = DetailLevel.PixelsPerSlope(view.Height * renderScale, FieldOfViewRadians(camera));
        }
        Collect(runtime, camera is not null);
        models.ReleaseScratch();
        var activeLook = look ?? defaultLook;
        if (camera is null)
        {
            merged.Finish();
            Raylib.DrawRectangleRec(view, ToColor(activeLook.Sky));
            return;
        }

        var eye = RaylibSpace.ToRaylib(engineEye);
        var forward = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation));
        float horizon = Horizon(camera, forward, view);
        ClearToFog(activeLook, view, horizon);
        // particles fly straight within a tick: drawn where they were at the frame's moment
        QueueParticles(forward, up, (1f - blend) * runtime.Time.DeltaTime);
        if (!shader.IsValid)
        {
            merged.Finish();
            DrawSky(activeLook, view, horizon, behindSolids: false);
            return;
        }

        Begin3D(view);
        var viewProjection = ViewProjection(camera, eye, forward, up, view);
        shader.Begin(viewProjection, activeLook);
        // opaque solids replace what is under them: blending would only read the pixel back for nothing
        Rlgl.DisableColorBlend();
        shapes.DrawOpaqueSolids(shader);
        // the cars were placed on the worker meanwhile
        merged.Finish();
        shapes.DrawOpaqueModelsAndBackground(shader, GlViewport(view), FogFreeRowCount(camera, rotation, engineEye, view, activeLook));
        // the sky goes where no solid is: behind everything, so the depth test keeps it off what is drawn
        SceneShader.End();
        DrawSky(activeLook, view, horizon, behindSolids: true);
        Rlgl.EnableColorBlend();
        SetViewport(view);
        shapes.DrawSeeThrough(shader);
        if (shapes.QueuedParticles > 0)
        {
            // glow: particles add their light onto what is behind them
            Rlgl.SetBlendMode(BlendMode.Additive);
            shapes.DrawParticles(shader);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        SceneShader.End();
        End3D();
    }

    /// <summary>The rows at the bottom of the view that show only what is nearer than the fog (<see cref="FogFreeRows"/>), in GL pixels.</summary>
    int FogFreeRowCount(EngineCamera camera, Quaternion rotation, Vector3 engineEye, Rectangle view, SceneLook look)
    {
        if (float.IsPositiveInfinity(lowestGround)) return 0;
        float tanY = MathF.Tan(FieldOfViewRadians(camera) * 0.5f);
        return FogFreeRows.Count(engineEye.Y, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation), tanY * view.Width / view.Height, tanY, lowestGround, look.FogStart, GlViewport(view).Height);
    }

    /// <summary>The view in GL pixels, as <see cref="SetViewport"/> sets it.</summary>
    static (int X, int Y, int Width, int Height) GlViewport(Rectangle view)
    {
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        int vx = (int)(view.X * sx), vw = (int)(view.Width * sx), vh = (int)(view.Height * sy);
        return (vx, Raylib.GetRenderHeight() - (int)(view.Y * sy) - vh, vw, vh);
    }

    /// <summary>
    /// Walks the scene with the last frame's look; should the walk find another one (a new scene), it walks
    /// again with that one, so what the fog's end leaves out is always judged by the frame's own look.
    /// </summary>
    void Collect(Runtime runtime, bool queueSolids)
    {
        var assumed = assumedLook;
        CollectWith(runtime, queueSolids, assumed);
        if (look != assumed) CollectWith(runtime, queueSolids, look);
        assumedLook = look;
    }

    void CollectWith(Runtime runtime, bool queueSolids, SceneLook? assumed)
    {
        var fogLook = assumed ?? defaultLook;
        fogCut = levelView ? WholeFogDepth(fogLook) : float.PositiveInfinity;
        fogStart = fogLook.FogStart;
        fogEnd = WholeFogDepth(fogLook);
        this.queueSolids = queueSolids;
        lowestGround = float.PositiveInfinity;
        shapes.Clear();
        merged.Clear();
        emitters.Clear();
        skipped = 0;
        look = null;
        var roots = runtime.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);
        var fog = look ?? defaultLook;
        merged.EndWalk(fog, WholeFogDepth(fog));
    }

    /// <summary>Past this view depth the shader's fog is whole (it divides by at least 0.001).</summary>
    static float WholeFogDepth(SceneLook look) => Math.Max(look.FogEnd, look.FogStart + 0.001f);

    /// <summary>The baked model an object lies under, whose lamps go with it: its meshes and the way from the world into its frame (when it is drawn).</summary>
    readonly struct Owner(bool inModel, ModelMeshes.Entry? entry, in Matrix4x4 toModel)
    {
        public readonly bool InModel = inModel;
        public readonly ModelMeshes.Entry? Entry = entry;
        public readonly Matrix4x4 ToModel = toModel;
    }

    /// <summary>Walks an object and its children, all under <paramref name="owner"/>.</summary>
    void Walk(GameObject go, in Matrix4x4 parentWorld, in Owner owner = default)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        t.GetDrawnLocalPose(blend, out var position, out var turn);
        // the same product as Transform.LocalToWorld, one level at a time
        var world = LocalToWorld(t.LocalScale, turn, position, parentWorld);

        MeshRenderer? renderer = null;
        ModelRenderer? model = null;
        LightSource? light = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer m when renderer is null && !m.IsRemoved: renderer = m; break;
                case ModelRenderer b when model is null && !b.IsRemoved: model = b; break;
                case LightSource l when light is null && !l.IsRemoved: light = l; break;
                case ParticleEmitter p when p.IsActiveAndEnabled: emitters.Add(p); break;
                case SceneLook s when look is null && s.IsActiveAndEnabled: look = s; break;
            }
        }
        if (renderer is not null && renderer.Enabled && queueSolids)
        {
            // a model's lamp is placed with the models, as a box of its own size (they blink, so they are not baked in)
            var lamp = owner.InModel && light is not null && renderer.Shape == Shape.Box && LampsWithModels ? LampBox(t.LocalScale) : null;
            if (lamp is not null) merged.Reserve(lamp.Meshes[0][Whole].Mesh);
            if (!volume.MayShow(world)) skipped++;
            else if (lamp is null) Queue(renderer, light, world);
            else Queue(renderer, light, world, lamp, LocalToWorld(Vector3.One, turn, position, parentWorld), owner);
        }

        var inner = owner;
        if (model is not null) inner = model.Enabled && queueSolids ? QueueModel(model, world) : new Owner(true, null, Matrix4x4.Identity);
        int children = t.ChildCount;
        // a long row of still scenery: children wholly out of view are passed over
        var row = queueSolids && children >= StillRows.MinChildren ? stillRows.For(t, world, tick) : null;
        for (int i = 0; i < children; i++)
        {
            if (row is not null && row.Outside(i, volume))
            {
                skipped += row.Solids[i];
                continue;
            }
            Walk(t.GetChild(i).GameObject, world, inner);
        }
    }

    /// <summary>
    /// scale × rotation × translation × parent. Most of the scenery is not turned, and then the product is
    /// the parent's axes scaled and its origin moved: a few multiplies instead of three matrix products.
    /// </summary>
    internal static Matrix4x4 LocalToWorld(Vector3 scale, Quaternion turn, Vector3 position, in Matrix4x4 parent)
    {
        if (!turn.IsIdentity)
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position) * parent;
        var world = parent;
        world.M11 *= scale.X; world.M12 *= scale.X; world.M13 *= scale.X;
        world.M21 *= scale.Y; world.M22 *= scale.Y; world.M23 *= scale.Y;
        world.M31 *= scale.Z; world.M32 *= scale.Z; world.M33 *= scale.Z;
        world.Translation = Vector3.Transform(position, parent);
        return world;
    }

    /// <summary>
    /// A baked model: its opaque parts as one merged mesh, at the detail level whose difference from the
    /// full model is under half a pixel at this distance; its see-through parts one by one.
    /// </summary>
    Owner QueueModel(ModelRenderer model, in Matrix4x4 world)
    {
        var parts = model.Parts;
        var none = new Owner(true, null, Matrix4x4.Identity);
        if (parts.Count == 0) return none;
        var entry = models.For(parts);
        merged.Reserve(entry.Meshes[0][Whole].Mesh);
        float det = world.GetDeterminant();
        if (det == 0f || float.IsNaN(det)) return none;
        float scale = ModelMeshes.LargestScale(world);
        var centre = Vector3.Transform(entry.Centre, world);
        float radius = entry.Radius * scale;
        float bounds = 2f * radius / MathF.Sqrt(3f); // a cube of this side has the sphere around it
        if (!volume.MayShow(Matrix4x4.CreateScale(bounds) * Matrix4x4.CreateTranslation(centre))) { skipped++; return none; }
        float distance = Vector3.Distance(centre, eyeWorld);
        if (SubPixel(radius, distance)) { skipped++; return none; }

        if (!AddMerged(entry, world, scale, centre, radius, distance, MergedModels.OwnColours, entry.HiderMin, entry.HiderMax, out var toModel)) return none;

        foreach (int i in entry.Separate)
        {
            var part = parts[i];
            var partWorld = part.Local * world;
            if (!volume.MayShow(partWorld)) { skipped++; continue; }
            shapes.Add(InstancedMeshes.ShapeMesh(part.Shape, 0), RaylibSpace.ToRaylibWorld(partWorld), ToColor(part.Color), part.Unlit, RaylibSpace.MirrorsWinding(partWorld));
        }
        return new Owner(true, entry, toModel);
    }

    /// <summary>
    /// Adds a baked model (or a lamp's box) to the merged models at the detail level its nearest point needs, its faces
    /// judged by that point: thin ones and tiny ones go, and those behind the box from <paramref name="hiderMin"/> to
    /// <paramref name="hiderMax"/> (its frame; none when min lies above max); <paramref name="keepTinyFaces"/> keeps the tiny ones.
    /// False when its frame cannot be inverted.
    /// </summary>
    bool AddMerged(ModelMeshes.Entry entry, in Matrix4x4 world, float scale, Vector3 centre, float radius, float distance, Vector4 tint,
        Vector3 hiderMin, Vector3 hiderMax, out Matrix4x4 toModel, bool keepTinyFaces = false)
    {
        float nearestDistance = Math.Max(0f, distance - radius);
        int level = Level(entry.LevelErrors, scale, nearestDistance);
        var raylibWorld = RaylibSpace.ToRaylibWorld(world);
        if (!Matrix4x4.Invert(world, out toModel)) return false;
        var eye = Vector3.Transform(eyeWorld, toModel);
        int region = EyeRegion.Of(eye, entry.Min, entry.Max);
        // a model wholly under the eye lies below the horizon, where the view behind it is fog-coloured too
        bool belowEye = centre.Y + radius < eyeWorld.Y;
        float nearestDepth = Depth(centre) - radius;
        // below the horizon whatever shows past a face lies as deep in the fog as the face, or deeper
        float fog = belowEye ? (nearestDepth - fogStart) / Math.Max(fogEnd - fogStart, 0.001f) : 0f;
        float tinyLength = 0f;
        float tiny = keepTinyFaces ? 0f : DetailLevel.TinyFaceLimit(nearestDistance, nearestDepth / (distance + radius), fog, pixelsPerSlope, out tinyLength) / (scale * scale * scale);
        merged.Add(entry.Meshes[level][region], raylibWorld, RaylibSpace.MirrorsWinding(world), eye, Vector3.Distance(eye, entry.Centre) + entry.Radius,
                DetailLevel.ThinFaceError(nearestDistance, pixelsPerSlope) / scale, tiny, tinyLength / scale, nearestDepth, belowEye, tint,
                hiderMin, hiderMax, HiddenMargin / scale);
        return true;
    }

    /// <summary>
    /// How far inside a model's hiding box, and past its near face, a corner must lie to be left out as hidden (world
    /// units): many depth steps even at the far plane (a 24-bit depth step is under 1 cm there), so nothing the depth
    /// test shows today goes.
    /// </summary>
    const float HiddenMargin = 0.02f;

    /// <summary>
    /// A lamp as a box model of its size: lit (or glowing) in its colour as it is placed, like the car round it,
    /// and hidden where it lies behind the car's body (when the lamp is not turned in the car's frame).
    /// </summary>
    void QueueLamp(ModelMeshes.Entry lamp, in Matrix4x4 unscaled, Color color, bool unlit, in Owner owner)
    {
        float det = unscaled.GetDeterminant();
        if (det == 0f || float.IsNaN(det)) return;
        float scale = ModelMeshes.LargestScale(unscaled);
        var centre = Vector3.Transform(lamp.Centre, unscaled);
        Vector3 hiderMin = Vector3.One, hiderMax = -Vector3.One;
        if (owner.Entry is { } car)
        {
            // the lamp's frame in the car's: the body's box moves into it when it is only moved
            var inCar = unscaled * owner.ToModel;
            if (IsMoveOnly(inCar))
            {
                hiderMin = car.HiderMin - inCar.Translation;
                hiderMax = car.HiderMax - inCar.Translation;
            }
        }
        AddMerged(lamp, unscaled, scale, centre, lamp.Radius * scale, Vector3.Distance(centre, eyeWorld),
            new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, unlit ? 1f : 0f), hiderMin, hiderMax, out _,
            // a far lamp is a pixel or two of strong colour, and its blink tells of a lane change ahead: it keeps every face
            keepTinyFaces: true);
    }

    /// <summary>Whether a matrix only moves: no turn, no scale (to a hundred-thousandth).</summary>
    static bool IsMoveOnly(in Matrix4x4 m)
    {
        const float e = 1e-5f;
        return MathF.Abs(m.M11 - 1f) < e && MathF.Abs(m.M22 - 1f) < e && MathF.Abs(m.M33 - 1f) < e
            && MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e && MathF.Abs(m.M23) < e && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e;
    }

    /// <summary>A model's lamps are placed with the models (off: drawn as solids of their own, for the check that both look alike).</summary>
    internal static bool LampsWithModels = true;

    /// <summary>The white box of each lamp size seen, as a one-part model (kept for as long as the renderer).</summary>
    readonly Dictionary<Vector3, ModelMeshes.Entry> lampBoxes = new();

    /// <summary>A lamp's box of <paramref name="size"/>; null for a size that is not a box (flat, turned inside out).</summary>
    ModelMeshes.Entry? LampBox(Vector3 size)
    {
        if (lampBoxes.TryGetValue(size, out var entry)) return entry;
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return null;
        entry = models.For(new[] { new ModelPart("Lamp", Shape.Box, Matrix4x4.CreateScale(size), new Rgba(255, 255, 255, 255), false) });
        lampBoxes.Add(size, entry);
        return entry;
    }

    public static readonly Color White = new(255, 255, 255, 255);
    /// <summary>The eye region that keeps a whole mesh (inside its box on every axis).</summary>
    static readonly int Whole = EyeRegion.Index(0, 0, 0);

    /// <summary>How far ahead of the eye a point lies, along the view.</summary>
    float Depth(Vector3 point) => Vector3.Dot(point - eyeWorld, viewForward);

    bool SubPixel(float radius, float distance) => DetailLevel.IsSubPixel(radius, distance, pixelsPerSlope);

    int Level(float[] levelErrors, float scale, float distance) => DetailLevel.Choose(levelErrors, scale, distance, pixelsPerSlope);

    /// <summary>
    /// A solid: one instance of its shape, or, for a model's lamp (<paramref name="lamp"/>, its box of the solid's
    /// size, drawn with <paramref name="unscaled"/>), a model placed with the others, in the lamp's colour.
    /// </summary>
    void Queue(MeshRenderer renderer, LightSource? light, in Matrix4x4 world, ModelMeshes.Entry? lamp = null, in Matrix4x4 unscaled = default, in Owner owner = default)
    {
        float det = world.GetDeterminant();
        if (det == 0f || float.IsNaN(det)) return; // scaled flat: nothing to see
        bool lampOn = light is not null && light.On;
        var color = lampOn
            ? ToColor(light!.Color.Lerp(Rgba.White.WithAlpha(light.Color.A), LampGlow))
            : ToColor(renderer.Color);
        if (color.A == 0) return;
        float radius = ModelMeshes.SolidRadius(world);
        float distance = Vector3.Distance(world.Translation, eyeWorld);
        if (SubPixel(radius, distance)) { skipped++; return; }
        // wholly in the fog and below the eye, an opaque solid is the fog's colour on the fog's colour
        if (color.A == 255 && Depth(world.Translation) - radius >= fogCut
            && world.M42 + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32)) < eyeWorld.Y) { skipped++; return; }
        if (lamp is not null && color.A == 255)
        {
            QueueLamp(lamp, unscaled, color, lampOn || renderer.Unlit, owner);
            return;
        }
        int level = ShapeGeometry.IsRound(renderer.Shape) ? Level(RoundLevelErrors, 0.5f * ModelMeshes.LargestScale(world), Math.Max(0f, distance - radius)) : 0;
        bool background = radius > BackgroundRadius;
        float depth = Depth(world.Translation) - (background ? radius : 0f);
        // the lowest point of the faceted background (a unit solid's corners are half its axes from its middle)
        if (background && !ShapeGeometry.IsRound(renderer.Shape))
            lowestGround = MathF.Min(lowestGround, world.M42 - 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32)));
        shapes.Add(InstancedMeshes.ShapeMesh(renderer.Shape, level), RaylibSpace.ToRaylibWorld(world), color, lampOn || renderer.Unlit, RaylibSpace.MirrorsWinding(world), depth, background);
    }

    /// <summary>How far a round unit solid's corners stray at each level, per unit of radius.</summary>
    static readonly float[] RoundLevelErrors = Enumerable.Range(0, ShapeGeometry.DetailLevels).Select(ShapeGeometry.LevelError).ToArray();

    /// <summary>Every live particle as a glowing disc turned to the camera.</summary>
    void QueueParticles(Vector3 forward, Vector3 up, float rewind)
    {
        if (emitters.Count == 0) return;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        for (int e = 0; e < emitters.Count; e++)
        {
            var live = emitters[e].Live;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                // one born after the frame's moment is not out yet
                if (p.Size <= 0f || p.Color.A == 0 || p.Age < rewind) continue;
                shapes.AddParticle(RaylibSpace.ToRaylib(p.Position - p.Velocity * rewind), p.Size, right, up, forward, ToColor(p.Color));
            }
        }
    }

    /// <summary>The window row of the horizon, clamped to the view.</summary>
    static float Horizon(EngineCamera camera, Vector3 forward, Rectangle view)
    {
        float halfFov = FieldOfViewRadians(camera) * 0.5f;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float horizon = view.Y + view.Height * 0.5f * (1f - MathF.Tan(-pitch) / MathF.Tan(halfFov));
        return Math.Clamp(horizon, view.Y, view.Y + view.Height);
    }

    /// <summary>
    /// Below the horizon the sky is the fog colour: a view that fills the window is cleared to it (the
    /// frame's only clear), otherwise that part of the view is painted with it.
    /// </summary>
    static void ClearToFog(SceneLook look, Rectangle view, float horizon)
    {
        var fog = ToColor(look.Fog);
        if (FrameClear.FillsWindow(view, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            FrameClear.Clear(fog);
            return;
        }
        int x = (int)view.X, w = (int)view.Width, bottom = (int)(view.Y + view.Height), h = (int)horizon;
        if (bottom > h) Raylib.DrawRectangle(x, h, w, bottom - h, fog);
    }

    /// <summary>
    /// Sky colour at the top of the view down to the fog colour at the horizon. Behind the solids it is
    /// drawn at the far end of the depth range, so only pixels that no solid covered take it.
    /// </summary>
    void DrawSky(SceneLook look, Rectangle view, float horizon, bool behindSolids)
    {
        int x = (int)view.X, top = (int)view.Y, w = (int)view.Width, h = (int)horizon;
        if (h <= top) return;
        var sky = ToColor(look.Sky);
        var fog = ToColor(look.Fog);
        if (!behindSolids)
        {
            Raylib.DrawRectangleGradientV(x, top, w, h - top, sky, fog);
            return;
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableBackfaceCulling();
        flat.Shapes();
        // z −1 in the window's orthographic projection is depth 1: the cleared value, which passes "less or equal"
        const float farDepth = -1f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(sky.R, sky.G, sky.B, sky.A);
        Rlgl.Vertex3f(x, top, farDepth);
        Rlgl.Color4ub(fog.R, fog.G, fog.B, fog.A);
        Rlgl.Vertex3f(x, h, farDepth);
        Rlgl.Vertex3f(x + w, h, farDepth);
        Rlgl.Color4ub(sky.R, sky.G, sky.B, sky.A);
        Rlgl.Vertex3f(x + w, top, farDepth);
        Rlgl.End();
        flat.Textured(); // draws the quad
        Rlgl.EnableBackfaceCulling();
    }

    static float NearOf(EngineCamera camera) => Math.Max(camera.Near, 0.01f);
    static float FarOf(EngineCamera camera) => Math.Max(camera.Far, NearOf(camera) + 0.01f);

    static float FieldOfViewRadians(EngineCamera camera) => Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f;

    /// <summary>raylib-layout view × projection for a camera at <paramref name="eye"/> in raylib's frame.</summary>
    static Matrix4x4 ViewProjection(EngineCamera camera, Vector3 eye, Vector3 forward, Vector3 up, Rectangle view)
    {
        var projection = Raymath.MatrixPerspective(FieldOfViewRadians(camera), view.Width / view.Height, NearOf(camera), FarOf(camera));
        return Raymath.MatrixMultiply(Raymath.MatrixLookAt(eye, eye + forward, up), projection);
    }

    static void Begin3D(Rectangle view)
    {
        Rlgl.DrawRenderBatchActive(); // what was painted before goes down first
        SetViewport(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The GL viewport of the view: it counts from the bottom of the framebuffer, in framebuffer pixels.</summary>
    static void SetViewport(Rectangle view)
    {
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        int vx = (int)(view.X * sx), vw = (int)(view.Width * sx), vh = (int)(view.Height * sy);
        int vy = Raylib.GetRenderHeight() - (int)(view.Y * sy) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
    }

    static void End3D()
    {
        Rlgl.DisableDepthTest();
        // the UI draws shapes in either winding
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        merged.Dispose();
        shader.Dispose();
        shapes.Dispose();
    }
}
