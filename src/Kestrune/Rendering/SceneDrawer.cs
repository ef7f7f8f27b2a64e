using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EngineCamera = Kestrune.Engine.Camera;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The 3D part of a frame: walks the active objects once (world matrices top-down, so each is computed
/// once), queues one draw per mesh renderer, then draws sky, solids and particles in the view. Also
/// notes the canvases it passes for the UI. Lists are kept between frames: nothing is allocated once
/// they have grown.
/// </summary>
sealed unsafe class SceneDrawer : IDisposable
{
    const int CullFaceFront = 0, CullFaceBack = 1; // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK
    /// <summary>A lamp that is on is drawn in its light colour mixed this far towards white.</summary>
    const float LampGlow = 0.3f;

    struct QueuedDraw
    {
        public Matrix4x4 Model;
        public Color Color;
        public Shape Shape;
        public bool Unlit;
        public bool MirrorsWinding;
    }

    readonly ShapeMeshes meshes = new();
    readonly SceneShader shader = new();
    readonly SceneLook defaultLook = new();
    readonly List<Canvas> canvases = new();
    readonly List<ParticleEmitter> emitters = new();
    QueuedDraw[] draws = new QueuedDraw[256];
    int drawCount;
    SceneLook? look;

    /// <summary>Canvases found in the last walk, in scene order.</summary>
    public List<Canvas> Canvases => canvases;

    public int LastDrawCount => drawCount;

    /// <summary>Walks the scene and draws it into <paramref name="view"/> (window pixels).</summary>
    public void Draw(Runtime runtime, Rectangle view)
    {
        Collect(runtime);
        var activeLook = look ?? defaultLook;
        var camera = runtime.MainCamera;
        if (camera is null)
        {
            Raylib.DrawRectangleRec(view, ToColor(activeLook.Sky));
            return;
        }

        var rotation = camera.Transform.WorldRotation;
        var eye = RaylibSpace.ToRaylib(camera.Transform.Position);
        var forward = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation));
        DrawSky(activeLook, camera, forward, view);
        if (drawCount == 0 && emitters.Count == 0) return;

        Begin3D(camera, eye, forward, up, view);
        shader.BeginFrame(activeLook, eye);
        DrawSolids(translucent: false);
        DrawSolids(translucent: true);
        End3D();
    }

    void Collect(Runtime runtime)
    {
        drawCount = 0;
        canvases.Clear();
        emitters.Clear();
        look = null;
        var roots = runtime.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);
    }

    void Walk(GameObject go, in Matrix4x4 parentWorld)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        // the same product as Transform.LocalToWorld, one level at a time
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;

        MeshRenderer? renderer = null;
        LightSource? light = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer m when renderer is null && !m.IsRemoved: renderer = m; break;
                case LightSource l when light is null && !l.IsRemoved: light = l; break;
                case Canvas c when c.IsActiveAndEnabled: canvases.Add(c); break;
                case ParticleEmitter p when p.IsActiveAndEnabled: emitters.Add(p); break;
                case SceneLook s when look is null && s.IsActiveAndEnabled: look = s; break;
            }
        }
        if (renderer is not null && renderer.Enabled) Queue(renderer, light, world);

        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, world);
    }

    void Queue(MeshRenderer renderer, LightSource? light, in Matrix4x4 world)
    {
        float det = world.GetDeterminant();
        if (det == 0f || float.IsNaN(det)) return; // scaled flat: nothing to see
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        ref var d = ref draws[drawCount++];
        d.Model = RaylibSpace.ToRaylibModel(world);
        d.Shape = renderer.Shape;
        d.MirrorsWinding = det > 0f;
        if (light is not null && light.On)
        {
            d.Color = ToColor(light.Color.Lerp(Rgba.White.WithAlpha(light.Color.A), LampGlow));
            d.Unlit = true;
        }
        else
        {
            d.Color = ToColor(renderer.Color);
            d.Unlit = renderer.Unlit;
        }
    }

    /// <summary>Sky colour at the top of the view down to the fog colour at the horizon, fog colour below.</summary>
    static void DrawSky(SceneLook look, EngineCamera camera, Vector3 forward, Rectangle view)
    {
        float halfFov = Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float horizon = view.Y + view.Height * 0.5f * (1f - MathF.Tan(-pitch) / MathF.Tan(halfFov));
        horizon = Math.Clamp(horizon, view.Y, view.Y + view.Height);
        int x = (int)view.X, top = (int)view.Y, w = (int)view.Width, bottom = (int)(view.Y + view.Height);
        int h = (int)horizon;
        var sky = ToColor(look.Sky);
        var fog = ToColor(look.Fog);
        if (h > top) Raylib.DrawRectangleGradientV(x, top, w, h - top, sky, fog);
        if (bottom > h) Raylib.DrawRectangle(x, h, w, bottom - h, fog);
    }

    static void Begin3D(EngineCamera camera, Vector3 eye, Vector3 forward, Vector3 up, Rectangle view)
    {
        Rlgl.DrawRenderBatchActive();
        // the GL viewport counts from the bottom of the framebuffer, in framebuffer pixels
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        int vx = (int)(view.X * sx), vw = (int)(view.Width * sx), vh = (int)(view.Height * sy);
        int vy = Raylib.GetRenderHeight() - (int)(view.Y * sy) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);

        float near = Math.Max(camera.Near, 0.01f);
        float far = Math.Max(camera.Far, near + 0.01f);
        var projection = Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, view.Width / view.Height, near, far);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullFaceBack);
        // the UI draws shapes in either winding
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    void DrawSolids(bool translucent)
    {
        int cullFace = -1;
        var material = shader.Material;
        for (int i = 0; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            if ((d.Color.A < 255) != translucent || d.Color.A == 0) continue;
            // mirrored objects show their outside faces clockwise: cull the other side
            int wanted = d.MirrorsWinding ? CullFaceFront : CullFaceBack;
            if (wanted != cullFace) { Rlgl.SetCullFace(wanted); cullFace = wanted; }
            shader.SetUnlit(d.Unlit);
            shader.SetColor(d.Color);
            Raylib.DrawMesh(meshes[d.Shape], material, d.Model);
        }
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
    }
}
