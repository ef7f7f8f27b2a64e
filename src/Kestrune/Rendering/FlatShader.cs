using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// raylib's 2D batch without the texture: shapes are drawn with a white texel, so the colour alone gives
/// the same pixels, and a software rasteriser is spared a texture fetch for every pixel of every shape.
/// Text still needs raylib's own shader. Switching flushes raylib's batch, so callers switch only on change.
/// </summary>
sealed class FlatShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    readonly Shader shader;
    readonly bool valid;
    bool on;

    public FlatShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>From here on raylib draws shapes flat (a no-op when it already does, or when the driver refused the shader).</summary>
    public void Shapes()
    {
        if (on || !valid) return;
        Raylib.BeginShaderMode(shader);
        on = true;
    }

    /// <summary>Back to raylib's own shader, for text and textures.</summary>
    public void Textured()
    {
        if (!on) return;
        Raylib.EndShaderMode();
        on = false;
    }

    public void Dispose()
    {
        if (valid) Raylib.UnloadShader(shader);
    }
}
