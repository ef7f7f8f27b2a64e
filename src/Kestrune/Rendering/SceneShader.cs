using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The one material of the 3D scene, drawn instanced: each instance brings its model matrix, colour and
/// an unlit flag, each corner a tint (a merged model's part colours). Flat colour lit by a directional sun and an ambient term, with linear fog over the
/// view depth; unlit instances skip the light but still fog. Everything is in raylib's frame.
/// It comes as three programs that give the same colours: the software rasteriser pays per pixel for every
/// value it interpolates, so each kind of mesh gets the one that interpolates the least it needs.
/// </summary>
sealed unsafe class SceneShader : IDisposable
{
    /// <summary>Attribute slots: raylib's own for position, normal and corner colour, ours above raylib's for the instance data.</summary>
    public const uint PositionSlot = 0, NormalSlot = 2, TintSlot = 3, ModelSlot = 8, ColorSlot = 12, UnlitSlot = 13;

    /// <summary>
    /// Opaque meshes whose triangles each have one normal and one tint (<see cref="IndexedMesh.IsFaceted"/>):
    /// the three corners light alike, so the colour is taken from one corner instead of interpolated.
    /// </summary>
    public const int Faceted = 0;
    /// <summary>Opaque meshes with normals that bend across a triangle (round shapes, merged models).</summary>
    public const int Smooth = 1;
    /// <summary>See-through solids and particles: their alpha, one per instance, goes to the blend.</summary>
    public const int SeeThrough = 2;
    /// <summary>The faceted program without fog, for rows of the view where the fog is nil (<see cref="FogFreeRows"/>).</summary>
    public const int FacetedNear = 3;
    /// <summary>
    /// The merged models, lit on the CPU as they are placed (<see cref="Light"/>): each corner brings its
    /// world position and its colour, so the vertex stage only projects it and takes the fog.
    /// </summary>
    public const int Prelit = 4;
    const int ProgramCount = 5;

    /// <summary>Sunlight is softened so a face turned to the sun does not burn out to white.</summary>
    const float SunStrength = 0.8f;

    // light per corner (the solids are low-poly, mostly flat faces) and fog by view depth, which is
    // linear across a face: the fragment stage, the costly one in a software rasteriser, only mixes.
    // COLOUR is the colour's interpolation ("flat" or nothing); ALPHA the see-through alpha's lines.
    const string VertexTemplate = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexTint;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in float instanceUnlit;
        uniform mat4 viewProjection;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        COLOUR out vec3 shaded;
        out float fogAmount;
        ALPHA_OUT
        void main()
        {
            // normals go through the cofactor matrix: the inverse transpose up to the determinant's size and sign
            vec3 c0 = instanceModel[0].xyz, c1 = instanceModel[1].xyz, c2 = instanceModel[2].xyz;
            vec3 n0 = cross(c1, c2), n1 = cross(c2, c0), n2 = cross(c0, c1);
            float side = dot(c0, n0) < 0.0 ? -1.0 : 1.0;
            vec3 normal = normalize(side * (n0 * vertexNormal.x + n1 * vertexNormal.y + n2 * vertexNormal.z));
            float facing = max(dot(normal, -sunTravel), 0.0);
            // a merged model's corners carry their part's colour and light; a unit solid's are white and lit
            vec3 color = instanceColor.rgb * vertexTint.rgb;
            vec3 lit = color * (ambientColor + sunColor * facing);
            shaded = mix(lit, color, max(instanceUnlit, vertexTint.a));
            ALPHA_SET
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
            // the view depth is gl_Position.w; fog is a straight function of it, so it can be taken per corner
            fogAmount = (gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }
        """;

    // the smooth program's outputs from a corner that is already lit and placed in the world
    const string PrelitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexTint;
        uniform mat4 viewProjection;
        uniform vec2 fogRange;
        out vec3 shaded;
        out float fogAmount;
        void main()
        {
            shaded = vertexTint.rgb;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
            fogAmount = (gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }
        """;

    const string FragmentTemplate = """
        #version 330
        COLOUR in vec3 shaded;
        in float fogAmount;
        ALPHA_IN
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(shaded, fogColor, clamp(fogAmount, 0.0, 1.0)), ALPHA);
        }
        """;

    readonly Program[] programs = new Program[ProgramCount];

    public SceneShader()
    {
        programs[Faceted] = new Program(flatColour: true, seeThrough: false);
        programs[Smooth] = new Program(flatColour: false, seeThrough: false);
        programs[SeeThrough] = new Program(flatColour: false, seeThrough: true);
        programs[FacetedNear] = new Program(flatColour: true, seeThrough: false, fog: false);
        programs[Prelit] = new Program(flatColour: false, seeThrough: false, prelit: true);
        IsValid = programs.All(p => p.IsValid);
    }

    /// <summary>False when the GL driver refused a program; the scene is then not drawn.</summary>
    public bool IsValid { get; }

    /// <summary>Gives every program the frame's camera, light and fog; raylib-layout matrix, raylib-frame vectors. Leaves the see-through one bound.</summary>
    public void Begin(Matrix4x4 viewProjectionMatrix, SceneLook look)
    {
        foreach (var program in programs) program.Set(viewProjectionMatrix, look);
    }

    /// <summary>Binds one of the programs (<see cref="Faceted"/>, <see cref="Smooth"/>, <see cref="SeeThrough"/>), keeping the frame's uniforms.</summary>
    public void Use(int program) => Rlgl.EnableShader(programs[program].Id);

    public static void End() => Rlgl.DisableShader();

    /// <summary>The look's light as the programs take it: the way the sunlight travels (raylib's frame, unit length), the sun's and the ambient colour.</summary>
    public static (Vector3 SunTravel, Vector3 Sun, Vector3 Ambient) Light(SceneLook look) =>
        (Vector3.Normalize(RaylibSpace.ToRaylib(look.SunDirection)), Linear(look.Sun) * SunStrength, Linear(look.Ambient));

    /// <summary>
    /// A corner's colour as the smooth program lights it (one program's own arithmetic, step for step):
    /// <paramref name="tint"/> is the corner's colour, its alpha how far it is unlit; <paramref name="normal"/>
    /// need not be unit length.
    /// </summary>
    public static Vector3 Shade(Vector3 normal, Vector4 tint, in (Vector3 SunTravel, Vector3 Sun, Vector3 Ambient) light)
    {
        var unit = normal * (1f / MathF.Sqrt(Vector3.Dot(normal, normal)));
        float facing = MathF.Max(Vector3.Dot(unit, -light.SunTravel), 0f);
        var color = new Vector3(tint.X, tint.Y, tint.Z);
        var lit = color * (light.Ambient + light.Sun * facing);
        float unlit = MathF.Max(0f, tint.W);
        return unlit == 0f ? lit : unlit == 1f ? color : lit + (color - lit) * unlit;
    }

    static Vector3 Linear(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var program in programs) program.Dispose();
    }

    sealed class Program : IDisposable
    {
        readonly Shader shader;
        readonly int viewProjection, sunTravel, sunColor, ambientColor, fogColor, fogRange;

        public Program(bool flatColour, bool seeThrough, bool fog = true, bool prelit = false)
        {
            string colour = flatColour ? "flat" : "";
            string vertex = VertexTemplate.Replace("COLOUR", colour)
                .Replace("ALPHA_OUT", seeThrough ? "flat out float alpha;" : "")
                .Replace("ALPHA_SET", seeThrough ? "alpha = instanceColor.a;" : "");
            // an opaque solid's colour has alpha 1 (see-through ones go to the other program)
            string fragment = FragmentTemplate.Replace("COLOUR", colour)
                .Replace("ALPHA_IN", seeThrough ? "flat in float alpha;" : "")
                .Replace("ALPHA", seeThrough ? "alpha" : "1.0");
            // where the fog is nil, mixing it in gives the colour itself
            if (!fog) fragment = fragment.Replace("mix(shaded, fogColor, clamp(fogAmount, 0.0, 1.0))", "shaded");
            if (prelit) vertex = PrelitVertex;
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
            sunTravel = Raylib.GetShaderLocation(shader, "sunTravel");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public bool IsValid { get; }
        public uint Id => shader.Id;

        /// <summary>Sets the frame's uniforms (raylib binds the program to do so).</summary>
        public void Set(Matrix4x4 viewProjectionMatrix, SceneLook look)
        {
            Rlgl.EnableShader(shader.Id);
            Raylib.SetShaderValueMatrix(shader, viewProjection, viewProjectionMatrix);
            var light = Light(look);
            SetVec3(sunTravel, light.SunTravel);
            SetVec3(sunColor, light.Sun);
            SetVec3(ambientColor, light.Ambient);
            SetVec3(fogColor, Linear(look.Fog));
            var range = new Vector2(look.FogStart, look.FogEnd);
            Raylib.SetShaderValue(shader, fogRange, &range, ShaderUniformDataType.Vec2);
        }

        void SetVec3(int location, Vector3 value) =>
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            if (IsValid) Raylib.UnloadShader(shader);
        }
    }
}
