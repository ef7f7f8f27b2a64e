/*
 * Lays out the real game scenes without a window, at landscape and portrait sizes, in both the
 * full-window and the framed view. Start builds a fresh runtime whose canvas is sized for the
 * window, and the tests then open one screen after another. Check gathers the controls that can be
 * reached on each and tests them against the canvas, the window and one another.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>Every screen laid out for the window sizes players use: each control inside the window, none over another.</summary>
public sealed class FullWindowLayoutTests
{
    /// <summary>
    /// Width, height and whether the view may fill the window; each size comes once with true and
    /// once with false.
    /// </summary>
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1280, 720, true }, { 1920, 1080, true }, { 600, 960, true },
        { 1280, 720, false }, { 1920, 1080, false }, { 600, 960, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Menu_screens_fit_the_window_without_overlaps(int width, int height, bool fullWindow)
    {
        var (runtime, stepper) = Start(width, height, fullWindow);
        Check(runtime, "menu", width, height, fullWindow);
        // Each screen is closed before the next is opened, so that both are reached from the plain
        // menu.
        foreach (var (open, close) in new[] { ("Scores", "CloseScores"), ("Settings", "Back") })
        {
            Click(runtime, open);
            stepper.Frames(1);
            Check(runtime, open, width, height, fullWindow);
            Click(runtime, close);
            stepper.Frames(1);
        }
        // These panels are switched on directly rather than through a button, and off again before
        // the next, so that one panel's controls are not judged together with another's.
        runtime.Find("exitPanel")!.SetActive(true);
        Check(runtime, "quit question", width, height, fullWindow);
        runtime.Find("exitPanel")!.SetActive(false);
        runtime.Find("SharePanel")!.SetActive(true);
        Check(runtime, "share panel", width, height, fullWindow);
        runtime.Find("SharePanel")!.SetActive(false);

        runtime.Scenes.LoadNow("BikeShop2");
        stepper.Frames(2);
        Check(runtime, "bike shop", width, height, fullWindow);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Ride_screens_fit_the_window_without_overlaps(int width, int height, bool fullWindow)
    {
        var (runtime, stepper) = Start(width, height, fullWindow);
        runtime.Scenes.LoadNow("GameScene");
        stepper.Frames(2);
        Check(runtime, "ride", width, height, fullWindow);
        // Corners are given as fractions of the view: (0, 0) is its top left, (1, 1) its bottom
        // right.
        AssertInCorner(runtime, "Pause", new Vector2(0f, 0f), fullWindow, width, height);
        AssertInCorner(runtime, "Boost", new Vector2(1f, 1f), fullWindow, width, height);

        Click(runtime, "Pause");
        stepper.Frames(1);
        Check(runtime, "pause menu", width, height, fullWindow);
        Click(runtime, "Settings");
        stepper.Frames(1);
        Check(runtime, "settings over the pause menu", width, height, fullWindow);
        Click(runtime, "Back");
        stepper.Frames(1);
        runtime.Find("PauseMenu")!.SetActive(false);
        runtime.Find("GameOverScreen")!.SetActive(true);
        // Stepping just past the beat matters: checked sooner, the screen would lack the cards it
        // is meant to be judged with.
        stepper.Seconds(GameOverReveal.BeatSeconds + 0.1f); // its cards come after a beat
        Check(runtime, "game over", width, height, fullWindow);
        runtime.Find("GameOverScreen")!.SetActive(false);
        runtime.Find("welcomeScreen")!.SetActive(true);
        Check(runtime, "tutorial's end", width, height, fullWindow);
    }

    static (Runtime, FrameStepper) Start(int width, int height, bool fullWindow)
    {
        // These statics outlive a runtime, so they are reset before each case; otherwise one case
        // could start with objects from the last.
        GameManager.StartNewAppRun();
        GameScene.Instance = null;
        ScoreManager.Instance = null;
        AdsManager.Instance = null;
        var runtime = new Runtime(seed: 3);
        // Set before the first scene loads, so the menu is built with the canvas size that belongs
        // to this window.
        runtime.Ui.CanvasSize = Letterbox.CanvasSize(Letterbox.Fit(width, height, fullWindow));
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        var stepper = new FrameStepper(runtime);
        stepper.Frames(2);
        return (runtime, stepper);
    }

    static void Click(Runtime runtime, string name)
    {
        // Only active objects count, so a button on a closed screen fails here by name. The click
        // goes straight to the button, with no pointer involved.
        var go = runtime.Find(name, activeOnly: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen");
        go.Require<Button>().Click();
    }

    /// <summary>The controls a player can reach: usable, on screen, and the pointer finds them at their middle.</summary>
    static List<(string Name, RectF Rect)> Reachable(Runtime runtime)
    {
        var drawn = new List<GameObject>();
        runtime.Ui.CollectDrawList(drawn);
        var found = new List<(string, RectF)>();
        foreach (var go in drawn)
        {
            // The cast gives both sides of ?? a common type; an object with neither component is
            // skipped below.
            Component? control = (Component?)go.GetComponent<Button>() ?? go.GetComponent<InputField>();
            if (control is null || !runtime.Ui.IsOnScreen(go)) continue;
            var rect = UiLayout.GetCanvasRect(go);
            // A control covered at its middle by something else is left out, so buttons behind an
            // open panel are not reported as overlapping it.
            if (runtime.Ui.FindTargetAt(rect.Center) != control) continue;
            found.Add((go.Name, rect));
        }
        return found;
    }

    static void Check(Runtime runtime, string screen, int width, int height, bool fullWindow)
    {
        // Two spaces are in play: control rectangles are in canvas units, and CanvasToWindow turns
        // them into window pixels for the second test.
        var size = runtime.Ui.CanvasSize;
        var view = Letterbox.Fit(width, height, fullWindow);
        var controls = Reachable(runtime);
        // Without this, a screen that failed to open would pass with nothing to check.
        Assert.True(controls.Count > 0, $"{screen}: no control to press");
        foreach (var (name, rect) in controls)
        {
            Assert.True(rect.Left >= 0f && rect.Top >= 0f && rect.Right <= size.X && rect.Bottom <= size.Y,
                $"{screen} at {width}×{height}: {name} {rect} leaves the canvas {size}");
            // and in window pixels, inside the window itself
            var min = Letterbox.CanvasToWindow(view, rect.Min);
            // Half a pixel of slack on each side absorbs rounding in the conversion.
            var max = Letterbox.CanvasToWindow(view, rect.Max);
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
                $"{screen} at {width}×{height}: {name} at {min}..{max} leaves the window");
        }
        // a banner ad may stand at the foot of the picture, in the middle: nothing to press may sit under it
        controls.Add(("banner", new RectF((size.X - 320f) / 2f, size.Y - 50f, 320f, 50f)));
        // Starting j at i + 1 compares each pair once and no control with itself. The banner
        // joined the list after the bounds checks, so it takes part only here.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(controls[i].Rect.Intersects(controls[j].Rect),
                    $"{screen} at {width}×{height}: {controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");
    }

    /// <summary>In the full window the ride's corner controls sit near the window's corners; in the frame, near the frame's.</summary>
    static void AssertInCorner(Runtime runtime, string name, Vector2 corner, bool fullWindow, int width, int height)
    {
        var rect = UiLayout.GetCanvasRect(runtime.Find(name)!);
        var view = Letterbox.Fit(width, height, fullWindow);
        var at = Letterbox.CanvasToWindow(view, rect.Center);
        var cornerPixel = new Vector2(view.X + corner.X * view.Width, view.Y + corner.Y * view.Height);
        // The limit is 260 canvas units turned into window pixels: at a scale of 0.5 the control's
        // middle must lie within 130 pixels of the corner.
        float reach = 260f * Letterbox.CanvasScale(view);
        Assert.True(Vector2.Distance(at, cornerPixel) < reach, $"{name} at {at} is not near the corner {cornerPixel}");
        // Only the landscape sizes must be filled completely; 600×960 skips this check.
        if (fullWindow && width > height) Assert.Equal(new Vector2(width, height), new Vector2(view.Width, view.Height));
    }
}
