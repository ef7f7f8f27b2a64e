using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;
using Image = Kestrune.Engine.Image;

namespace Kestrune.Tests;

/// <summary>
/// A disk drawn under a later disk, or a rectangle under a later box, keeps its middle out only where the
/// later one paints every pixel over: whatever covers it, the picture is the one of the two drawn whole,
/// one over the other.
/// </summary>
public sealed class UiCoverTests
{
    const int Width = 600, Height = 960;
    static readonly Rgba Under = new(200, 90, 40, 170);

    [DisplayTheory]
    [InlineData(255, 0f, 0.1f, true)]    // an opaque cover round the same centre: the middle is left out
    [InlineData(254, 0f, 0.1f, true)]    // see-through by a hair: the disk under it shows through
    [InlineData(255, 3f, 0.1f, true)]    // off-centre
    [InlineData(255, 0f, 0.1f, false)]   // on a button that can't be pressed: dimmed, so see-through
    [InlineData(255, 0f, 0.4f, true)]    // a small cover: the disk under it is drawn whole all the same
    public void The_picture_is_the_two_disks_drawn_whole(byte alpha, float offset, float inset, bool interactable)
    {
        using (new HiddenWindow(Width, Height, "cover test"))
        {
            using var renderer = new Renderer();
            var (withCover, cover) = Disks(alpha, offset, inset, interactable, drawCover: true);
            var (alone, _) = Disks(alpha, offset, inset, interactable, drawCover: false);
            var actual = Picture(renderer, withCover, null);
            // the same disk under nothing, then the cover painted whole where the UI puts it
            var expected = Picture(renderer, alone, () =>
            {
                var view = renderer.Viewport;
                float scale = Letterbox.CanvasScale(view);
                var r = UiLayout.GetCanvasRect(cover);
                var box = new Rectangle(view.X + r.X * scale, view.Y + r.Y * scale, r.Width * scale, r.Height * scale);
                box = new Rectangle(box.X + box.Width * inset, box.Y + box.Height * inset, box.Width * (1f - 2f * inset), box.Height * (1f - 2f * inset));
                var color = new Color(20, 30, 50, (int)alpha);
                if (!interactable) color = new Color((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), (byte)(color.A * 0.55f));
                Raylib.DrawCircleV(new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f), MathF.Min(box.Width, box.Height) * 0.5f, color);
            });
            int differ = 0;
            for (int i = 0; i < expected.Length; i++) if (expected[i] != actual[i]) differ++;
            Assert.True(differ == 0, $"{differ} pixels differ");
        }
    }

    [DisplayTheory]
    [InlineData(ImageShape.RoundedRectangle, 255, 0f, 1f, 540f)]   // the pause card over the dimmed screen: its middle is left out
    [InlineData(ImageShape.Rectangle, 255, 0f, 1f, 540f)]          // a square-cornered card
    [InlineData(ImageShape.RoundedRectangle, 255, 0f, 1f, 900f)]   // a card wider than the dimming
    [InlineData(ImageShape.RoundedRectangle, 254, 0f, 1f, 540f)]   // see-through by a hair: the dimming shows through
    [InlineData(ImageShape.RoundedRectangle, 255, 4f, 1f, 540f)]   // turned a little
    [InlineData(ImageShape.RoundedRectangle, 255, 0f, 0.5f, 540f)] // half filled: only that half is drawn
    [InlineData(ImageShape.Circle, 255, 0f, 1f, 540f)]             // round: not a box
    public void A_dimmed_screen_under_a_card_looks_as_both_drawn_whole(ImageShape shape, byte alpha, float angle, float fill, float width)
    {
        using (new HiddenWindow(Width, Height, "cover test"))
        {
            using var flat = new FlatShader();
            using var text = new TextPainter();
            var ui = new UiDrawer(text, flat);
            var runtime = new Runtime();
            var canvas = runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // the dimming stops short of the window's edges at fractions of a pixel
            var dim = runtime.CreateObject("Dim", canvas);
            dim.AddComponent(UiRect.Stretch(3.3f));
            dim.AddComponent<Image>().Color = new Rgba(5, 7, 12, 170);
            var card = runtime.CreateObject("Card", dim);
            card.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0.4f, -0.7f), new Vector2(width, 770f)));
            var face = card.AddComponent<Image>();
            face.Shape = shape;
            face.Color = new Rgba(35, 42, 59, alpha);
            face.Fill = fill < 1f ? FillMethod.Horizontal : FillMethod.None;
            face.FillAmount = fill;
            card.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            new FrameStepper(runtime).Frames(1);

            Scene(ui, runtime); // the first frame, with the shaders of the scene, and the second set up
            Scene(ui, runtime);
            var actual = Scene(ui, runtime);
            ui.LeaveCoveredOut = false;
            var expected = Scene(ui, runtime);
            int differ = 0;
            for (int i = 0; i < expected.Length; i++) if (expected[i] != actual[i]) differ++;
            Assert.True(differ == 0, $"{differ} pixels differ");
        }
    }

    /// <summary>The UI over stripes and squares of colour, so a pixel blended twice or not at all shows.</summary>
    static uint[] Scene(UiDrawer ui, Runtime runtime)
    {
        var view = new Rectangle(0, 0, Width, Height);
        runtime.Ui.CanvasSize = Letterbox.CanvasSize(view);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 60, 120, 255));
        for (int i = 0; i < 24; i++)
            Raylib.DrawRectangle(i * 25, (i * 37) % 400, 13, 960 - (i * 37) % 400, new Color((byte)(i * 10), (byte)(250 - i * 9), (byte)(i * 5 + 40), (byte)255));
        ui.Draw(runtime, view);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return ImagePixels.Take(image, Width, Height);
    }

    /// <summary>A canvas with a big disk and, on a child of it, a disk inside it (drawn or hidden).</summary>
    static (Runtime, GameObject Cover) Disks(byte alpha, float offset, float inset, bool interactable, bool drawCover)
    {
        var runtime = new Runtime();
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var under = runtime.CreateObject("Under", canvas);
        under.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f)));
        var image = under.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = Under;
        var cover = runtime.CreateObject("Cover", under);
        cover.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(offset, 0f), new Vector2(250f, 250f)));
        var face = cover.AddComponent<Image>();
        face.Shape = ImageShape.Circle;
        face.Inset = inset;
        face.Color = new Rgba(20, 30, 50, alpha);
        cover.AddComponent<Button>().Interactable = interactable;
        if (!drawCover) face.Enabled = false;
        new FrameStepper(runtime).Frames(1);
        return (runtime, cover);
    }

    static uint[] Picture(Renderer renderer, Runtime runtime, Action? over)
    {
        Raylib.BeginDrawing();
        renderer.DrawContents(runtime);
        over?.Invoke();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return ImagePixels.Take(image, Width, Height);
    }
}
