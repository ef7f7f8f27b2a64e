/*
 * Checks what buttons and icons look like by measuring text in the real font and by reading back
 * drawn pixels. Screens walks one runtime through the menu, shop and ride, and hands it over at
 * each stop; the tests collect what would be drawn there. Label positions are worked out from the
 * layout and compared with the icon's box, while Paint draws an icon into a texture and returns it
 * as a Picture for checking pixel by pixel. A hidden window has to be open first, since fonts and
 * textures need its graphics context.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;
using Image = Kestrune.Engine.Image;

namespace Kestrune.Tests;

/// <summary>What a button shows: its icon drawn whole inside its box, and its label clear of the icon, in the window's real font.</summary>
public sealed class ButtonFaceTests
{
    [DisplayFact]
    public void A_buttons_label_keeps_clear_of_its_icon_on_every_screen()
    {
        using var window = new HiddenWindow(320, 240, "button face test");
        // Declared after the window so that it is disposed before it, while the graphics context
        // still exists.
        using var painter = new TextPainter();
        var checkedButtons = new List<string>();
        foreach (var (screen, runtime) in Screens())
        {
            var drawn = new List<GameObject>();
            runtime.Ui.CollectDrawList(drawn);
            foreach (var go in drawn)
            {
                // Only a button with both an icon and a label can have the two collide; the others
                // are passed over, as are empty labels below.
                if (go.GetComponent<Button>() is null || go.FindChild("Icon") is not { } icon || go.FindChild("Label") is not { } label) continue;
                var text = label.Require<Text>();
                if (text.Content.Length == 0) continue;
                // canvas units drawn one to one: the layout scales text and boxes alike
                var r = UiLayout.GetCanvasRect(label);
                var box = UiDrawer.LabelBox(new Rectangle(r.X, r.Y, r.Width, r.Height), text.ClearLeft, UiDrawer.LabelEdge, painter.Measure(text.Content, text.FontSize));
                // A label that fits itself may be drawn smaller, down to MinFitScale of its size,
                // so its width comes from Fit; any other label is drawn at full size even if it is
                // wider than its box.
                float width = text.FitWidth
                    ? painter.Fit(text.Content, box.Width, text.FontSize, text.FontSize * Text.MinFitScale).Width
                    : painter.Measure(text.Content, text.FontSize);
                // the line as drawn: centred in its box, a font size high
                var line = new RectF(box.X + (box.Width - width) / 2f, box.Y + (box.Height - text.FontSize) / 2f, width, text.FontSize);
                var iconRect = UiLayout.GetCanvasRect(icon);
                Assert.False(line.Intersects(iconRect), $"{screen}: {go.Name}'s \"{text.Content}\" at {line} runs into its icon at {iconRect}");
                Assert.True(line.Right <= UiLayout.GetCanvasRect(go).Right, $"{screen}: {go.Name}'s \"{text.Content}\" runs off the button");
                checkedButtons.Add(go.Name);
            }
        }
        // The loop skips buttons without a word, so this list makes sure that the ones that matter
        // were really measured and not missed through a renamed child or a hidden screen.
        foreach (var name in new[] { "Play", "Shop", "Scores", "CloseScores", "CopyLink", "Drive", "bike2_video", "Resume", "Settings", "Restart", "Rate", "MoreGames", "Ride" })
            Assert.Contains(name, checkedButtons);
    }

    [DisplayFact]
    public void The_settings_minus_buttons_draw_a_minus_sign_as_wide_as_the_plus_beside_them()
    {
        using var window = new HiddenWindow(320, 240, "button face test");
        using var painter = new TextPainter();
        // First runs the iterator only as far as its first stop, so the runtime is still at the
        // main menu and the later screens are never loaded.
        var (_, runtime) = Screens().First();
        runtime.Find("Settings", activeOnly: true)!.Require<Button>().Click();
        string Label(string name) => runtime.Find(name)!.FindChild("Label")!.Require<Text>().Content;
        foreach (var row in new[] { "Master", "Effects", "Music" })
        {
            string minus = Label(row + "Down"), plus = Label(row + "Up");
            Assert.True(minus.Length == 1 && painter.CanDraw(minus[0]), $"{row}: the font has no glyph for '{minus}'");
            // Both signs are measured at the same size, so the ratio compares only their shapes: 1
            // means equally wide, and a tenth either way is allowed.
            float ratio = painter.Measure(minus, 40f) / painter.Measure(plus, 40f);
            Assert.InRange(ratio, 0.9f, 1.1f);
        }
    }

    [DisplayFact]
    public void Every_icon_of_the_screens_draws_inside_its_box()
    {
        using var window = new HiddenWindow(160, 160, "button face test");
        // The same icon turns up on several screens; the set keeps each name once, so each is
        // painted once.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, runtime) in Screens())
        {
            var drawn = new List<GameObject>();
            runtime.Ui.CollectDrawList(drawn);
            foreach (var go in drawn)
                if (go.GetComponent<Image>() is { Shape: ImageShape.Icon } image) names.Add(image.Icon);
        }
        // Guards against an empty set, with which the loop below would pass without checking
        // anything.
        Assert.Contains("bike", names);
        var box = new Rectangle(30, 30, 100, 100);
        foreach (var name in names)
        {
            using var picture = Paint(name, 160, box);
            // The box covers pixels 30 to 129 in each direction, so with one pixel of spill 29 to
            // 130 may be painted and all the rest must be fully transparent.
            for (int y = 0; y < 160; y++)
                for (int x = 0; x < 160; x++)
                {
                    // a pixel of antialiasing may spill over the edge
                    bool inside = x >= box.X - 1 && x <= box.X + box.Width && y >= box.Y - 1 && y <= box.Y + box.Height;
                    if (!inside) Assert.True(picture.At(x, y).A == 0, $"'{name}' draws at ({x}, {y}), outside its box");
                }
        }
    }

    [DisplayFact]
    public void The_bike_icon_is_a_motorbike_with_thick_tyres_and_an_engine_between_them()
    {
        using var window = new HiddenWindow(220, 220, "button face test");
        // The centre is at pixel 110 and the half-size is 100 pixels, so a point at (-0.6, 0.42)
        // in icon units lands at about pixel (50, 152).
        var box = new Rectangle(10, 10, 200, 200);
        using var picture = Paint("bike", 220, box);
        // points in the icon's units: half-size 1 around the box's centre, y down
        Color At(float x, float y) => picture.At((int)(110 + x * 100), (int)(110 + y * 100));
        // The wheels are centred at (-0.6, 0.42) and (0.62, 0.42). A point 0.27 from a centre has
        // to lie in the tyre, and one 0.13 from it in the clear gap inside.
        Assert.True(At(-0.6f, 0.42f + 0.27f).A > 0, "the rear tyre is thin");
        Assert.True(At(0.62f - 0.27f, 0.42f).A > 0, "the front tyre is thin");
        Assert.True(At(-0.6f - 0.13f, 0.42f).A == 0, "the wheel has no rim inside its tyre");
        Assert.True(At(0f, 0.3f).A > 0, "nothing stands between the wheels where the engine goes");
        Assert.True(At(0.15f, -0.2f).A > 0, "no tank over the engine");
    }

    /// <summary>The main menu with its panels, the bike shop, and the ride's pause menu, game over and tutorial's end.</summary>
    static IEnumerable<(string Screen, Runtime Runtime)> Screens()
    {
        // Clears the static state left by other tests before the scenes are built. As an iterator,
        // this runs only when the caller asks for the next screen.
        GameManager.StartNewAppRun();
        GameScene.Instance = null;
        ScoreManager.Instance = null;
        AdsManager.Instance = null;
        var runtime = new Runtime(seed: 3);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        var stepper = new FrameStepper(runtime);
        stepper.Frames(2);
        yield return ("menu", runtime);
        foreach (var panel in new[] { "ScoreMenu", "SharePanel", "exitPanel" })
        {
            // The panel is shown only while the caller looks at it and is hidden again when the
            // caller moves on. The same runtime is handed out each time, so a caller must finish
            // with one screen before taking the next.
            runtime.Find(panel)!.SetActive(true);
            yield return (panel, runtime);
            runtime.Find(panel)!.SetActive(false);
        }
        runtime.Scenes.LoadNow("BikeShop2");
        stepper.Frames(2);
        yield return ("bike shop", runtime);
        runtime.Find("GoRight")!.Require<Button>().Click(); // a locked bike: its video button shows
        stepper.Frames(1);
        yield return ("bike shop, a locked bike", runtime);
        runtime.Scenes.LoadNow("GameScene");
        stepper.Frames(2);
        yield return ("ride", runtime);
        foreach (var screen in new[] { "PauseMenu", "GameOverScreen", "welcomeScreen" })
        {
            runtime.Find(screen)!.SetActive(true);
            stepper.Seconds(GameOverReveal.BeatSeconds + 0.1f); // the game-over cards come after a beat
            yield return (screen, runtime);
            runtime.Find(screen)!.SetActive(false);
        }
    }

    static Picture Paint(string icon, int size, Rectangle box)
    {
        // The texture starts fully transparent, so any pixel with alpha above zero was painted by
        // the icon.
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Rlgl.DisableBackfaceCulling(); // as the UI pass draws
        IconPainter.Draw(icon, box, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image); // a render texture is stored bottom row first
        // The image is a copy in main memory, so the texture can go now; the returned Picture owns
        // the image.
        Raylib.UnloadRenderTexture(target);
        return new Picture(image);
    }

    /// <summary>
    /// The image lives in unmanaged memory, so the caller must dispose of the picture to free it
    /// and must not read pixels afterwards.
    /// </summary>
    sealed class Picture(Raylib_cs.Image image) : IDisposable
    {
        public Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
        public void Dispose() => Raylib.UnloadImage(image);
    }
}
