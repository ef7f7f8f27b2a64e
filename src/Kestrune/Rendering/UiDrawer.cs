using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using UiImage = Kestrune.Engine.Image;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the 3D view in the UI system's order (ascending sort order, each tree depth
/// first with parents under their children). Canvas units (720 × 1152, y down) are scaled into the
/// letterboxed view.
/// </summary>
sealed class UiDrawer
{
    /// <summary>Corner radius of rounded rectangles, canvas units.</summary>
    const float CornerRadius = 22f;
    /// <summary>A held button's picture darkens to this share of its colour; a disabled one dims and fades.</summary>
    const float HeldShade = 0.78f, DisabledShade = 0.6f, DisabledAlpha = 0.55f;
    const float FocusRingWidth = 5f;
    /// <summary>Canvas units a label moved clear of its icon keeps from the button's right side.</summary>
    internal const float LabelEdge = 10f;
    const double CaretBlinkSeconds = 0.53;
    /// <summary>A field's text shrinks to fit down to this share of its size.</summary>
    const float FieldMinTextScale = 0.5f;

    static readonly Color FieldBox = new(250, 250, 250, 255);
    static readonly Color FieldBorder = new(120, 124, 134, 255);
    static readonly Color FieldText = new(28, 30, 36, 255);
    static readonly Color FieldPlaceholder = new(140, 144, 152, 255);
    static readonly Color Selection = new(120, 170, 255, 150);
    static readonly Color Focus = new(255, 214, 64, 255);

    readonly TextPainter text;
    readonly FlatShader flat;
    readonly List<GameObject> drawList = new();
    readonly Vector2[] fan = new Vector2[80];
    Rectangle view;
    float scale;
    /// <summary>Blending is off: opaque shapes are being drawn.</summary>
    bool opaque;

    public UiDrawer(TextPainter text, FlatShader flat)
    {
        this.text = text;
        this.flat = flat;
        text.BeforeGlyphs = Glyphs;
    }

    /// <summary>
    /// The first frame is drawn with the shaders the scene compiled already and without label pictures;
    /// the cheaper ones take over from the second, so the software driver compiles them (and the label
    /// cache sets up) after the first picture is on the screen.
    /// </summary>
    bool warm;

    /// <summary>Draws the UI system's draw list: canvases by sort order, each tree parent first.</summary>
    public void Draw(Runtime runtime, Rectangle view)
    {
        this.view = view;
        scale = Letterbox.CanvasScale(view);
        if (scale <= 0f) return;
        runtime.Ui.CollectDrawList(drawList);
        text.Cache?.NextFrame();
        text.Glyphs?.NextFrame();
        for (int i = 0; i < drawList.Count; i++) DrawWidgets(runtime, i);
        Blending(true);
        flat.Textured();
        if (!warm)
        {
            warm = true;
            text.Cache ??= new LabelCache(flat);
            text.Glyphs ??= new GlyphPictures(flat, text.Cache);
        }
    }

    void DrawWidgets(Runtime runtime, int index)
    {
        var go = drawList[index];
        UiImage? image = null;
        Text? label = null;
        InputField? field = null;
        Button? button = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage m when image is null && m.IsActiveAndEnabled: image = m; break;
                case Text t when label is null && t.IsActiveAndEnabled: label = t; break;
                case InputField f when field is null && f.IsActiveAndEnabled: field = f; break;
                case Button b when button is null && b.IsActiveAndEnabled: button = b; break;
            }
        }
        if (image is null && label is null && field is null && button is null) return;

        var rect = ToWindow(UiLayout.GetCanvasRect(go));
        Shapes();
        if (image is not null)
        {
            float angle = SignedAngle(go.Transform.LocalEulerAngles.Z);
            var picture = Inset(rect, image.Inset);
            if (angle != 0f && image.Shape is ImageShape.Rectangle or ImageShape.RoundedRectangle)
                DrawTurned(image, picture, go, angle, TintOf(image, go, button));
            else if (image.Shape == ImageShape.Rectangle) DrawImage(image, picture, TintOf(image, go, button), 0f, Covered(index, picture));
            else DrawImage(image, picture, TintOf(image, go, button), image.Shape == ImageShape.Circle ? Hole(index, picture) : 0f);
        }
        if (field is not null) DrawField(field, rect, image is null);
        if (label is not null) DrawLabel(label, rect, go);
        if (button is not null && IsFocused(runtime, button))
        {
            Blending(true);
            Shapes();
            float width = FocusRingWidth * scale;
            // a round button, or a square one that is an icon, gets a round ring
            if (image is { Shape: ImageShape.Circle } || (image is { Shape: ImageShape.Icon } && MathF.Abs(rect.Width - rect.Height) < 1f))
            {
                float inner = MathF.Min(rect.Width, rect.Height) * 0.5f + width;
                Raylib.DrawRing(Centre(rect), inner, inner + width, 0f, 360f, 48, Focus);
            }
            else Raylib.DrawRectangleRoundedLinesEx(Grow(rect, width), Roundness(rect), 8, width, Focus);
        }
    }

    /// <summary>
    /// How much of the middle of the disk at <paramref name="index"/> in the draw list may be left out: the
    /// part a later opaque disk round the same centre paints over whatever lies there; 0 when none does.
    /// </summary>
    float Hole(int index, Rectangle picture)
    {
        var centre = Centre(picture);
        float hole = 0f;
        for (int j = index + 1; j < drawList.Count; j++)
        {
            var go = drawList[j];
            var image = go.GetComponent<UiImage>();
            if (image is null || !image.IsActiveAndEnabled || image.Shape != ImageShape.Circle) continue;
            if (image.Fill != FillMethod.None && image.FillAmount < 1f) continue;
            var button = go.GetComponent<Button>();
            if (Tint(image, TintOf(image, go, button is { IsActiveAndEnabled: true } ? button : null)).A != 255) continue;
            var cover = Inset(ToWindow(UiLayout.GetCanvasRect(go)), image.Inset);
            if (cover.Width <= 0f || cover.Height <= 0f || Vector2.DistanceSquared(Centre(cover), centre) > CentreSlack * CentreSlack) continue;
            hole = MathF.Max(hole, HoleUnder(MathF.Min(cover.Width, cover.Height) * 0.5f));
        }
        return hole;
    }

    /// <summary>
    /// The part of the rectangle at <paramref name="index"/> in the draw list that a later opaque box (square
    /// or round-cornered, not turned, drawn whole) paints over whatever lies there: whole pixels, a pixel
    /// inside the box's sides and clear of its round corners. Empty when no box covers enough of it to pay
    /// for the rectangle's extra triangles (the pause card over the screen's dimming is half the window).
    /// </summary>
    Rectangle Covered(int index, Rectangle picture)
    {
        if (!LeaveCoveredOut) return default;
        var best = default(Rectangle);
        float bestArea = SmallestCut;
        for (int j = index + 1; j < drawList.Count; j++)
        {
            var go = drawList[j];
            var image = go.GetComponent<UiImage>();
            if (image is null || !image.IsActiveAndEnabled || image.Shape is not (ImageShape.Rectangle or ImageShape.RoundedRectangle)) continue;
            if (image.Fill != FillMethod.None && image.FillAmount < 1f) continue;
            if (SignedAngle(go.Transform.LocalEulerAngles.Z) != 0f) continue;
            var button = go.GetComponent<Button>();
            if (Tint(image, TintOf(image, go, button is { IsActiveAndEnabled: true } ? button : null)).A != 255) continue;
            var box = Inset(ToWindow(UiLayout.GetCanvasRect(go)), image.Inset);
            if (box.Width <= 0f || box.Height <= 0f) continue;
            // a round corner's outline passes through its arc's middle point; the cut stays inside that
            float corner = image.Shape == ImageShape.RoundedRectangle ? RoundCorner(box) * (1f - MathF.Sqrt(0.5f)) : 0f;
            float x0 = MathF.Max(MathF.Ceiling(box.X + corner + 1f), MathF.Ceiling(picture.X));
            float y0 = MathF.Max(MathF.Ceiling(box.Y + corner + 1f), MathF.Ceiling(picture.Y));
            float x1 = MathF.Min(MathF.Floor(box.X + box.Width - corner - 1f), MathF.Floor(picture.X + picture.Width));
            float y1 = MathF.Min(MathF.Floor(box.Y + box.Height - corner - 1f), MathF.Floor(picture.Y + picture.Height));
            float area = (x1 - x0) * (y1 - y0);
            if (x1 > x0 && y1 > y0 && area > bestArea)
            {
                best = new Rectangle(x0, y0, x1 - x0, y1 - y0);
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>A cut smaller than this (pixels) is not worth the rectangle's six extra triangles.</summary>
    const float SmallestCut = 4096f;

    /// <summary>Whether what a later opaque shape paints over is left out (off: everything drawn whole, to compare).</summary>
    internal bool LeaveCoveredOut { get; set; } = true;

    /// <summary>The radius of a round-cornered box's corners, as <see cref="UiShapes.RoundedRectangle"/> works it out.</summary>
    float RoundCorner(Rectangle box)
    {
        float roundness = Roundness(box);
        return box.Width > box.Height ? box.Height * roundness / 2 : box.Width * roundness / 2;
    }

    /// <summary>
    /// A rectangle with <paramref name="cut"/> (whole pixels, inside it) left out: the bands above, below and
    /// either side of it. The outer corners are raylib's own for the rectangle, so its edges stay where they were.
    /// </summary>
    static void RectangleAround(Rectangle rect, Rectangle cut, Color color)
    {
        float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
        float cx0 = cut.X, cy0 = cut.Y, cx1 = cut.X + cut.Width, cy1 = cut.Y + cut.Height;
        Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Quad(x0, y0, x1, cy0);
        Quad(x0, cy1, x1, y1);
        Quad(x0, cy0, cx0, cy1);
        Quad(cx1, cy0, x1, cy1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A box's corners in raylib's order for a quad: top left, bottom left, bottom right, top right.</summary>
    static void Quad(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Pixels two centres worked out from different boxes may stray apart by rounding.</summary>
    const float CentreSlack = 0.01f;

    /// <summary>
    /// The hole a disk may leave under an opaque disk of <paramref name="radius"/> drawn over it: inside the
    /// cover's straight-sided outline (its sides lie a little inside its radius), a pixel short of it.
    /// </summary>
    internal static float HoleUnder(float radius) => MathF.Max(0f, radius * MathF.Cos(MathF.PI / UiShapes.CircleSegments) - 1f);

    /// <summary>
    /// Blending on, or off for a run of opaque shapes: an opaque pixel is the shape's colour whatever lies
    /// under it, and a software rasteriser then writes it without reading the pixel under it. Switching
    /// flushes raylib's batch, so it happens only on change.
    /// </summary>
    void Blending(bool on)
    {
        if (!warm) on = true;
        if (on != opaque) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        opaque = !on;
    }

    void Shapes()
    {
        if (warm) flat.Solid();
        else flat.Shapes();
    }

    void Glyphs()
    {
        if (warm) flat.Glyphs();
        else flat.Textured();
    }

    static Rectangle Inset(Rectangle rect, float inset) => inset <= 0f ? rect :
        new Rectangle(rect.X + rect.Width * inset, rect.Y + rect.Height * inset, rect.Width * (1f - 2f * inset), rect.Height * (1f - 2f * inset));

    static bool IsFocused(Runtime runtime, Button button) => runtime.Ui.FocusedButton == button;

    /// <summary>Text grows and shrinks with the scale of its object and its parents, so a popping prompt pops as a whole.</summary>
    void DrawLabel(Text label, Rectangle rect, GameObject go)
    {
        float size = label.FontSize * scale * HeightScale(go);
        if (size <= 0.5f) return;
        Blending(true);
        // the glyphs' shader only for a line drawn glyph by glyph (text.BeforeGlyphs): a picture sets its own
        var color = SceneDrawer.ToColor(label.Color);
        if (label.ClearLeft > 0f && label.Align == TextAlign.Center)
            rect = LabelBox(rect, label.ClearLeft * scale, LabelEdge * scale, text.Measure(label.Content, size));
        text.Caching = true;
        if (label.TryGetNumber(out int number)) text.DrawNumber(number, rect, size, label.Align, color, label.Outline);
        else if (label.FitWidth) text.DrawFitted(label.Content, rect, size, size * Text.MinFitScale, label.Align, color, label.Outline);
        else text.Draw(label.Content, rect, size, label.Align, color, label.Outline);
        text.Caching = false;
    }

    /// <summary>
    /// Where a centred line of <paramref name="width"/> that keeps <paramref name="clearLeft"/> free at the
    /// box's left is drawn: the box itself when the centred line starts right of that, else the room from
    /// there to <paramref name="edge"/> short of the box's right side.
    /// </summary>
    internal static Rectangle LabelBox(Rectangle box, float clearLeft, float edge, float width)
    {
        if (box.X + box.Width * 0.5f - width * 0.5f >= box.X + clearLeft) return box;
        return new Rectangle(box.X + clearLeft, box.Y, MathF.Max(0f, box.Width - clearLeft - edge), box.Height);
    }

    /// <summary>The product of the local y scales from the object up to its canvas (the canvas's own scale does not count).</summary>
    static float HeightScale(GameObject go)
    {
        float s = 1f;
        for (var o = go; o is not null && o.GetComponent<Canvas>() is null; o = o.Parent) s *= o.Transform.LocalScale.Y;
        return s;
    }

    /// <summary>An angle read back in [0, 360) as −180..180; a turn below a hundredth of a degree counts as none.</summary>
    static float SignedAngle(float degrees)
    {
        float a = degrees > 180f ? degrees - 360f : degrees;
        return MathF.Abs(a) < 0.01f ? 0f : a;
    }

    /// <summary>
    /// A bar turned about its pivot (the speedometer needle). A positive angle turns it anticlockwise on
    /// screen, as the game's angles do; raylib turns clockwise with y down, hence the sign.
    /// </summary>
    void DrawTurned(UiImage image, Rectangle rect, GameObject go, float angle, Button? button)
    {
        var color = Tint(image, button);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Blending(color.A != 255);
        var pivot = go.GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var origin = new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height);
        Raylib.DrawRectanglePro(new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height), origin, -angle, color);
    }

    /// <summary>The button whose picture this image is: one on its own object, or the first image under a button without one.</summary>
    static Button? TintOf(UiImage image, GameObject go, Button? own)
    {
        if (own is not null) return own;
        var parent = go.Parent;
        if (parent is null) return null;
        var parentButton = parent.GetComponent<Button>();
        if (parentButton is null || parent.GetComponent<UiImage>() is not null) return null;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var first = parent.GetChild(i).GetComponent<UiImage>();
            if (first is not null) return first == image ? parentButton : null;
        }
        return null;
    }

    /// <summary>The image's colour, dimmed for a button that can't be pressed and darkened while held.</summary>
    static Color Tint(UiImage image, Button? button)
    {
        var color = SceneDrawer.ToColor(image.Color);
        if (button is not null && !button.Interactable) return Shade(color, DisabledShade, DisabledAlpha);
        if (button is not null && button.IsHeld) return Shade(color, HeldShade, 1f);
        return color;
    }

    void DrawImage(UiImage image, Rectangle rect, Button? button, float hole, Rectangle cut = default)
    {
        var color = Tint(image, button);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Blending(color.A != 255);

        float fill = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        if (fill >= 1f)
        {
            if (cut.Width > 0f) RectangleAround(rect, cut, color);
            else DrawShape(image, rect, color, hole);
            return;
        }

        switch (image.Fill)
        {
            case FillMethod.Horizontal:
                DrawClipped(image, rect, new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height), color);
                break;
            case FillMethod.Vertical:
                float h = rect.Height * fill;
                DrawClipped(image, rect, new Rectangle(rect.X, rect.Y + rect.Height - h, rect.Width, h), color);
                break;
            case FillMethod.Radial:
                DrawRadial(image, rect, fill, color, hole);
                break;
        }
    }

    void DrawShape(UiImage image, Rectangle rect, Color color, float hole = 0f)
    {
        switch (image.Shape)
        {
            case ImageShape.Rectangle: Raylib.DrawRectangleRec(rect, color); break;
            case ImageShape.RoundedRectangle: UiShapes.RoundedRectangle(rect, Roundness(rect), 8, color); break;
            case ImageShape.Circle:
                UiShapes.Disk(Centre(rect), MathF.Min(rect.Width, rect.Height) * 0.5f, color, hole);
                break;
            case ImageShape.Icon: IconPainter.Draw(image.Icon, rect, color); break;
        }
    }

    /// <summary>A partly filled picture: the whole shape, cut to the filled part.</summary>
    void DrawClipped(UiImage image, Rectangle rect, Rectangle filled, Color color)
    {
        if (image.Shape == ImageShape.Rectangle) { Raylib.DrawRectangleRec(filled, color); return; }
        int x0 = (int)MathF.Floor(filled.X), y0 = (int)MathF.Floor(filled.Y);
        int x1 = (int)MathF.Ceiling(filled.X + filled.Width), y1 = (int)MathF.Ceiling(filled.Y + filled.Height);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        DrawShape(image, rect, color);
        Raylib.EndScissorMode();
    }

    /// <summary>Fills clockwise from the top, like a clock hand sweeping the shape.</summary>
    void DrawRadial(UiImage image, Rectangle rect, float fill, Color color, float hole)
    {
        var centre = Centre(rect);
        const float start = -90f;
        float sweep = 360f * fill;
        if (image.Shape == ImageShape.Circle)
        {
            UiShapes.Sector(centre, MathF.Min(rect.Width, rect.Height) * 0.5f, start, start + sweep, Math.Max(4, (int)(sweep / 6f)), color, hole);
            return;
        }
        // a fan out to the rectangle's edge
        int steps = Math.Clamp((int)(sweep / 5f), 2, fan.Length - 2);
        fan[0] = centre;
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            fan[i + 1] = centre + dir * MathF.Min(tx, ty);
        }
        Raylib.DrawTriangleFan(fan, steps + 2, color);
    }

    void DrawField(InputField field, Rectangle rect, bool drawBox)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Blending(true);
        float roundness = Roundness(rect);
        if (drawBox)
        {
            Raylib.DrawRectangleRounded(rect, roundness, 8, FieldBox);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(1f, 2f * scale), FieldBorder);
        }
        if (field.IsFocused)
            Raylib.DrawRectangleRoundedLinesEx(Grow(rect, 2f * scale), roundness, 8, MathF.Max(1f, 3f * scale), Focus);

        float pad = rect.Height * 0.25f;
        var inner = new Rectangle(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - 2f * pad), rect.Height);
        // a long, wide name is drawn smaller to fit; past half size it slides so the caret stays in view
        float full = rect.Height * 0.5f;
        float size = TextPainter.FitSize(text.Measure(field.Text, full), full, inner.Width, full * FieldMinTextScale);
        float caretX = text.MeasurePrefix(field.Text, field.Caret, size);
        if (caretX > inner.Width) inner.X -= caretX - inner.Width;
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        if (field.Text.Length == 0)
        {
            Glyphs();
            text.Draw(field.Placeholder, inner, size, TextAlign.Left, FieldPlaceholder, outline: false);
        }
        else
        {
            if (field.AllSelected)
            {
                float w = text.MeasurePrefix(field.Text, field.Text.Length, size);
                Raylib.DrawRectangleRec(new Rectangle(inner.X - 2f, rect.Y + (rect.Height - size * 1.15f) * 0.5f, w + 4f, size * 1.15f), Selection);
            }
            Glyphs();
            text.Draw(field.Text, inner, size, TextAlign.Left, FieldText, outline: false);
        }
        bool caretOn = Raylib.GetTime() % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
        if (field.IsFocused && !field.AllSelected && caretOn)
        {
            float x = inner.X + caretX;
            float top = rect.Y + (rect.Height - size * 1.1f) * 0.5f;
            Shapes();
            Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(1f, 2.5f * scale), size * 1.1f), FieldText);
        }
        Raylib.EndScissorMode();
    }

    Rectangle ToWindow(RectF r) =>
        new(view.X + r.X * scale, view.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    float Roundness(Rectangle rect)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        return shortSide <= 0f ? 0f : MathF.Min(1f, 2f * CornerRadius * scale / shortSide);
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    static Color Shade(Color c, float shade, float alpha) =>
        new((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), (byte)(c.A * alpha));
}
