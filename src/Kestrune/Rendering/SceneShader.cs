using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The one material of the 3D scene, drawn instanced: each instance brings its model matrix, colour and
/// an unlit flag, each corner a tint (a merged model's part colours). Flat colour lit by a directional sun and an ambient term, with linear fog over the
/// view depth; unlit instances skip the light but still fog. Everything is in raylib's frame.
/// </summary>
sealed unsafe class SceneShader : IDisposable
{
    /// <summary>Attribute slots: raylib's own for position, normal and corner colour, ours above raylib's for the instance data.</summary>
    public const uint PositionSlot = 0, NormalSlot = 2, TintSlot = 3, ModelSlot = 8, ColorSlot = 12, UnlitSlot = 13;

    /// <summary>Sunlight is softened so a face turned to the sun does not burn out to white.</summary>
    const float SunStrength = 0.8f;

    // light per corner (the solids are low-poly, mostly flat faces) and fog by view depth, which is
    // linear across a face: the fragment stage, the costly one in a software rasteriser, only mixes
    const string VertexSource = """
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
        out vec4 shaded;
        out float viewDepth;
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
            shaded = vec4(mix(lit, color, max(instanceUnlit, vertexTint.a)), instanceColor.a);
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
            viewDepth = gl_Position.w;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 shaded;
        in float viewDepth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((viewDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(shaded.rgb, fogColor, fog), shaded.a);
        }
        """;

    readonly Shader shader;
    readonly int viewProjection, sunTravel, sunColor, ambientColor, fogColor, fogRange;

    public SceneShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        sunTravel = Raylib.GetShaderLocation(shader, "sunTravel");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>False when the GL driver refused the shader; the scene is then not drawn.</summary>
    public bool IsValid { get; }

    /// <summary>Binds the shader with the frame's camera, light and fog; raylib-layout matrix, raylib-frame vectors.</summary>
    public void Begin(Matrix4x4 viewProjectionMatrix, SceneLook look)
    {
        Rlgl.EnableShader(shader.Id);
        Raylib.SetShaderValueMatrix(shader, viewProjection, viewProjectionMatrix);
        SetVec3(sunTravel, Vector3.Normalize(RaylibSpace.ToRaylib(look.SunDirection)));
        SetVec3(sunColor, Linear(look.Sun) * SunStrength);
        SetVec3(ambientColor, Linear(look.Ambient));
        SetVec3(fogColor, Linear(look.Fog));
        var range = new Vector2(look.FogStart, look.FogEnd);
        Raylib.SetShaderValue(shader, fogRange, &range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Binds the shader again, keeping the frame's uniforms (after raylib flushed its batch).</summary>
    public void Bind() => Rlgl.EnableShader(shader.Id);

    public static void End() => Rlgl.DisableShader();

    void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);

    static Vector3 Linear(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
