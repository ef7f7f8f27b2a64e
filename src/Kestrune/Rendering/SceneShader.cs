using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The one material of the 3D scene: flat colour lit by a directional sun and an ambient term, with
/// linear distance fog; unlit draws skip the light but still fog. Positions are in raylib's frame.
/// </summary>
sealed unsafe class SceneShader : IDisposable
{
    /// <summary>Sunlight is softened so a face turned to the sun does not burn out to white.</summary>
    const float SunStrength = 0.8f;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 eyePosition;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            float facing = max(dot(normalize(worldNormal), -sunTravel), 0.0);
            vec3 lit = base * (ambientColor + sunColor * facing);
            vec3 shaded = mix(lit, base, unlit);
            float fog = clamp((distance(worldPosition, eyePosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(shaded, fogColor, fog), colDiffuse.a);
        }
        """;

    readonly int sunTravel, sunColor, ambientColor, fogColor, fogRange, eyePosition, unlitLoc;
    Material material;
    float currentUnlit = -1f;

    public SceneShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        sunTravel = Raylib.GetShaderLocation(shader, "sunTravel");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        eyePosition = Raylib.GetShaderLocation(shader, "eyePosition");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        IsValid = Raylib.IsShaderValid(shader);
    }

    /// <summary>False when the GL driver refused the shader (raylib then draws with its default one).</summary>
    public bool IsValid { get; }

    public Material Material => material;

    /// <summary>Sets light and fog for the frame; positions and directions in raylib's frame.</summary>
    public void BeginFrame(SceneLook look, Vector3 eye)
    {
        var shader = material.Shader;
        SetVec3(shader, sunTravel, Vector3.Normalize(RaylibSpace.ToRaylib(look.SunDirection)));
        SetVec3(shader, sunColor, Linear(look.Sun) * SunStrength);
        SetVec3(shader, ambientColor, Linear(look.Ambient));
        SetVec3(shader, fogColor, Linear(look.Fog));
        var range = new Vector2(look.FogStart, look.FogEnd);
        Raylib.SetShaderValue(shader, fogRange, &range, ShaderUniformDataType.Vec2);
        SetVec3(shader, eyePosition, eye);
        currentUnlit = -1f;
        SetUnlit(false);
    }

    public void SetUnlit(bool unlit)
    {
        float value = unlit ? 1f : 0f;
        if (value == currentUnlit) return;
        currentUnlit = value;
        Raylib.SetShaderValue(material.Shader, unlitLoc, &value, ShaderUniformDataType.Float);
    }

    /// <summary>The colour of the next draws.</summary>
    public void SetColor(Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    static void SetVec3(Shader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);

    static Vector3 Linear(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        // unloads the shader with the material's maps
        if (material.Maps != null) Raylib.UnloadMaterial(material);
        material = default;
    }
}
