using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>
/// Lines that stay the same are drawn from a picture made once: the window shows what the glyph by
/// glyph drawing showed (a rounding step apart where two glyphs' quads meet), and a counter that keeps
/// changing is never made into a line's picture; its glyphs come from pictures of their own, which
/// show the same pixels.
/// </summary>
public sealed class LabelCacheTests
{
    const int Width = 600, Height = 960;

    [DisplayFact]
    public void A_steady_label_looks_the_same_from_its_picture_and_a_changing_counter_gets_none()
    {
        using (new HiddenWindow(Width, Height, "label cache test"))
        {
            using var flat = new FlatShader();
            using var text = new TextPainter();
            var ui = new UiDrawer(text, flat);
            var runtime = new Runtime();
            var canvas = runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // behind the labels a picture with edges, so a pixel blended wrong shows
            var back = runtime.CreateObject("Back", canvas);
            back.AddComponent(UiRect.At(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(500f, 300f)));
            back.AddComponent<Engine.Image>().Color = new Rgba(40, 160, 90, 200);
            Label(canvas, "Title", new Vector2(0.5f, 0.3f), "KESTRUNE AVA", 124f, new Rgba(255, 255, 255, 255), outline: true);
            Label(canvas, "Caption", new Vector2(0.5f, 0.45f), "RIDE  THE  HIGHWAY", 36f, new Rgba(221, 227, 238, 255), outline: true);
            Label(canvas, "Plain", new Vector2(0.5f, 0.55f), "km/h", 26f, new Rgba(142, 152, 173, 200), outline: false);
            var counter = Label(canvas, "Counter", new Vector2(0.5f, 0.7f), "0", 62f, new Rgba(255, 255, 255, 255), outline: true).Require<Text>();
            var step = new FrameStepper(runtime);
            step.Frames(1);

            var firstFrame = Picture(ui, runtime);
            Assert.Equal(0, text.Cache!.Pictures);
            for (int i = 0; i < 45; i++)
            {
                counter.SetNumber(i % 7 == 0 ? 100 + i : 0); // changes now and then: never steady long
                step.Frames(1);
                Frame(ui, runtime);
            }
            counter.SetNumber(0);
            step.Frames(1);
            var cached = Picture(ui, runtime);
            Assert.Equal(3, text.Cache.Pictures); // the title, the caption and the plain label

            int differ = 0, most = 0;
            for (int i = 0; i < firstFrame.Length; i++)
            {
                int d = Difference(firstFrame[i], cached[i]);
                if (d > 0) differ++;
                most = Math.Max(most, d);
            }
            Assert.True(most <= 3, $"a pixel differs by {most} in a channel ({differ} differ)");
            Assert.True(differ < 2000, $"{differ} pixels differ");

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) Frame(ui, runtime);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 30 * 8, "drawing from the pictures allocates");
        }
    }

    [DisplayFact]
    public void Changing_counters_drawn_from_glyph_pictures_look_as_drawn_glyph_by_glyph()
    {
        using (new HiddenWindow(Width, Height, "glyph pictures test"))
        {
            using var flat = new FlatShader();
            using var text = new TextPainter();
            var ui = new UiDrawer(text, flat);
            var runtime = new Runtime();
            var canvas = runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var back = runtime.CreateObject("Back", canvas);
            back.AddComponent(UiRect.At(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(420f, 500f)));
            back.AddComponent<Engine.Image>().Color = new Rgba(40, 160, 90, 200);
            // sizes of the score, the speed and the game-over score, at odd and even places along the line
            var counters = new[]
            {
                Label(canvas, "Score", new Vector2(0.5f, 0.25f), "0", 62f, new Rgba(255, 255, 255, 255), outline: true).Require<Text>(),
                Label(canvas, "Speed", new Vector2(0.37f, 0.4f), "0", 50f, new Rgba(255, 255, 255, 230), outline: true).Require<Text>(),
                Label(canvas, "Final", new Vector2(0.61f, 0.55f), "0", 80f, new Rgba(255, 255, 255, 255), outline: true).Require<Text>(),
                Label(canvas, "Best", new Vector2(0.5f, 0.7f), "0", 56f, new Rgba(250, 210, 60, 255), outline: false).Require<Text>(),
            };
            // digits that come back at other places along the line, where a glyph sits at another part of a pixel
            int[] shown = [4411881, 77, 505, 100100];
            void Show(int frame)
            {
                for (int c = 0; c < counters.Length; c++)
                    counters[c].SetNumber(frame % 2 == 0 ? shown[c] : shown[c] / 10 + 1 + frame * 7 % 1000);
            }
            var step = new FrameStepper(runtime);
            Show(0);
            step.Frames(1);
            var glyphByGlyph = Picture(ui, runtime);
            for (int i = 1; i < 80; i++)
            {
                Show(i); // a new number every frame: never steady long enough for a line's picture
                step.Frames(1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(ui, runtime);
                // the atlas is set up at the end of the first frame: making pictures later allocates nothing
                Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8, $"frame {i} allocates");
            }
            Show(0);
            step.Frames(1);
            var fromPictures = Picture(ui, runtime);
            Assert.Equal(0, text.Cache!.Pictures);
            Assert.True(text.Glyphs!.Count > 20, $"{text.Glyphs.Count} glyph pictures");

            int differ = 0, most = 0;
            for (int i = 0; i < glyphByGlyph.Length; i++)
            {
                int d = Difference(glyphByGlyph[i], fromPictures[i]);
                if (d > 0) differ++;
                most = Math.Max(most, d);
            }
            // the same blends of the same opacities; a quad's corner may round to another step of a pixel
            Assert.True(most <= 2 && differ < 200, $"{differ} pixels differ, by up to {most} in a channel");

        }
    }

    [DisplayFact]
    public void A_counter_that_grows_and_shrinks_gets_glyph_pictures_only_once_it_holds_its_size()
    {
        using (new HiddenWindow(Width, Height, "glyph pictures test"))
        {
            using var flat = new FlatShader();
            using var text = new TextPainter();
            var ui = new UiDrawer(text, flat);
            var runtime = new Runtime();
            var canvas = runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var pop = Label(canvas, "Pop", new Vector2(0.5f, 0.4f), "0", 80f, new Rgba(255, 255, 255, 255), outline: true);
            var counter = pop.Require<Text>();
            for (int i = 0; i < 20; i++)
            {
                // a new size every frame, as a popping number has: pictures made now would never be drawn again
                pop.Transform.LocalScale = new Vector3(1f, 1f + 0.01f * (i + 1), 1f);
                counter.SetNumber(i * 13);
                new FrameStepper(runtime).Frames(1);
                Frame(ui, runtime);
            }
            Assert.Equal(0, text.Glyphs!.Count);
            for (int i = 0; i < 3; i++)
            {
                counter.SetNumber(i);
                new FrameStepper(runtime).Frames(1);
                Frame(ui, runtime);
            }
            Assert.True(text.Glyphs.Count > 0, "the counter holding its size has no glyph pictures");
        }
    }

    static GameObject Label(GameObject canvas, string name, Vector2 anchor, string content, float size, Rgba color, bool outline)
    {
        var go = canvas.Runtime.CreateObject(name, canvas);
        go.AddComponent(UiRect.At(anchor, Vector2.Zero, new Vector2(700f, size * 1.3f)));
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Outline = outline;
        return go;
    }

    static int Difference(uint a, uint b)
    {
        int most = 0;
        for (int shift = 0; shift < 32; shift += 8) most = Math.Max(most, Math.Abs((int)(a >> shift & 255) - (int)(b >> shift & 255)));
        return most;
    }

    static readonly Rectangle View = new(0, 0, Width, Height);

    static void Frame(UiDrawer ui, Runtime runtime)
    {
        runtime.Ui.CanvasSize = Letterbox.CanvasSize(View);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 60, 120, 255));
        ui.Draw(runtime, View);
        Raylib.EndDrawing();
    }

    static uint[] Picture(UiDrawer ui, Runtime runtime)
    {
        runtime.Ui.CanvasSize = Letterbox.CanvasSize(View);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 60, 120, 255));
        ui.Draw(runtime, View);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return ImagePixels.Take(image, Width, Height);
    }
}
