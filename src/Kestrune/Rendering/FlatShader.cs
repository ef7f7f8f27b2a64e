using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Cheaper shaders for raylib's 2D batch. Shapes are drawn without the texture: they use a white texel,
/// so the colour alone gives the same pixels, and a software rasteriser is spared a texture fetch for every
/// pixel of every shape. The UI's shapes and glyphs have one colour per shape, so for them the colour is
/// not interpolated across the triangle either (flat), which a software rasteriser otherwise does for
/// every pixel. Switching flushes raylib's batch, so callers switch only on change.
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

    static readonly string SolidVertexSource = VertexSource.Replace("out vec4 fragColor", "flat out vec4 fragColor");
    static readonly string SolidFragmentSource = FragmentSource.Replace("in vec4 fragColor", "flat in vec4 fragColor");

    // raylib's own text shader but for the colour, which is the same at every corner of a glyph
    internal const string GlyphVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string GlyphFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    enum Mode { Raylib, Shapes, Solid, Glyphs, Custom }

    readonly Shader shapes;
    readonly bool shapesValid;
    // made on first use
    Shader solid, glyphs;
    bool solidValid, glyphsValid, solidMade, glyphsMade;
    Mode on;
    uint custom;

    public FlatShader()
    {
        (shapes, shapesValid) = Load(VertexSource, FragmentSource);
    }

    static (Shader, bool) Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        return (shader, Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault());
    }

    /// <summary>From here on raylib draws shapes flat, colours blended across them (a no-op when it already does, or when the driver refused the shader).</summary>
    public void Shapes() => Use(Mode.Shapes, shapes, shapesValid);

    /// <summary>From here on raylib draws shapes of one colour each (every corner the same colour).</summary>
    public void Solid()
    {
        if (on == Mode.Solid) return;
        if (!solidMade)
        {
            (solid, solidValid) = Load(SolidVertexSource, SolidFragmentSource);
            solidMade = true;
        }
        Use(Mode.Solid, solid, solidValid);
    }

    /// <summary>From here on raylib draws text whose glyphs have one colour each.</summary>
    public void Glyphs()
    {
        if (on == Mode.Glyphs) return;
        var (shader, valid) = GlyphProgram();
        Use(Mode.Glyphs, shader, valid);
    }

    /// <summary>
    /// The glyphs' program, made now if it was not yet, and whether the driver took it: a texel's colour
    /// times the corner's, which also paints and draws coverage pictures read as white (<see cref="CoverageTexture"/>).
    /// </summary>
    public (Shader Shader, bool Valid) GlyphProgram()
    {
        if (!glyphsMade)
        {
            (glyphs, glyphsValid) = Load(GlyphVertexSource, GlyphFragmentSource);
            glyphsMade = true;
        }
        return (glyphs, glyphsValid);
    }

    /// <summary>Back to raylib's own shader, for text and textures.</summary>
    public void Textured()
    {
        if (on == Mode.Raylib) return;
        Raylib.EndShaderMode();
        on = Mode.Raylib;
    }

    /// <summary>From here on raylib draws with a shader of the caller's (switched only on change, like the others).</summary>
    public void Custom(Shader shader)
    {
        if (on == Mode.Custom && custom == shader.Id) return;
        Raylib.BeginShaderMode(shader);
        on = Mode.Custom;
        custom = shader.Id;
    }

    void Use(Mode mode, Shader shader, bool valid)
    {
        if (on == mode) return;
        if (!valid) { Textured(); return; }
        Raylib.BeginShaderMode(shader);
        on = mode;
    }

    public void Dispose()
    {
        if (shapesValid) Raylib.UnloadShader(shapes);
        if (solidValid) Raylib.UnloadShader(solid);
        if (glyphsValid) Raylib.UnloadShader(glyphs);
    }
}
