using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The programs that paint coverage pictures (a label's, a glyph's) and draw them back. Where the GL can
/// read a one-channel picture as white with its coverage in alpha (<see cref="CoverageTexture"/>), the
/// glyphs' own program does both: a texel's colour times the corner's, painted in white, gives the
/// coverage, and a picture read as white gives it back in the corner's colour. Each program the driver
/// links holds about 0.6 MiB, so that is two fewer. Elsewhere two programs of their own stand in: one that
/// paints the coverage into every channel, one that reads it back from the red one.
/// </summary>
sealed class CoveragePrograms : IDisposable
{
    // painting the picture: the opacity the font's own shader would give, summed as blending sums it
    const string MakeFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float a = (texture(texture0, fragTexCoord) * colDiffuse * fragColor).a;
            finalColor = vec4(a, a, a, a);
        }
        """;

    // drawing it back: the colour as given, the opacity read from the picture
    const string DrawFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, texture(texture0, fragTexCoord).r); }
        """;

    readonly bool own;

    /// <param name="flat">Whose glyphs' program is shared.</param>
    /// <param name="share">False: the two programs of their own even where the glyphs' one would do (to compare them).</param>
    public CoveragePrograms(FlatShader flat, bool share = true)
    {
        if (share && CoverageTexture.CanRead)
        {
            (Make, Valid) = flat.GlyphProgram();
            Draw = Make;
            PaintsWhite = true;
            return;
        }
        own = true;
        Make = Raylib.LoadShaderFromMemory(FlatShader.GlyphVertexSource, MakeFragment);
        Draw = Raylib.LoadShaderFromMemory(FlatShader.GlyphVertexSource, DrawFragment);
        Valid = Usable(Make) && Usable(Draw);
    }

    static bool Usable(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Paints a picture's coverage (glyphs drawn in white at the line's opacity).</summary>
    public Shader Make { get; }

    /// <summary>Draws a picture back: the corner's colour, opaque corners, the picture's coverage as the opacity.</summary>
    public Shader Draw { get; }

    public bool Valid { get; }

    /// <summary>
    /// Whether <see cref="Make"/> paints white at the coverage's opacity (the glyphs' program), so the blend
    /// weighs the colour by it; else it paints the coverage itself into the colour.
    /// </summary>
    public bool PaintsWhite { get; }

    /// <summary>A one-channel picture, loaded to be drawn back with <see cref="Draw"/>.</summary>
    public void Prepare(uint picture)
    {
        if (PaintsWhite) CoverageTexture.ReadAsWhite(picture);
    }

    public void Dispose()
    {
        if (!own) return;
        if (Usable(Make)) Raylib.UnloadShader(Make);
        if (Usable(Draw)) Raylib.UnloadShader(Draw);
    }
}
