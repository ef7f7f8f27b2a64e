using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// The player's hands while a full-window ad is up: a click on the close control, or Enter, Space
/// or Escape, closes it. Both count on release, and only when the press began while the ad was up,
/// so the press that opened a video cannot close it and nothing reaches the game underneath.
/// </summary>
sealed class AdInput
{
    static readonly KeyboardKey[] CloseKeys = [KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.Escape];

    readonly AdsLayer ads;
    bool pointerArmed;
    KeyboardKey armedKey = KeyboardKey.Null;

    public AdInput(AdsLayer ads) => this.ads = ads;

    /// <summary>F11 / F12 went down this frame, for the host to act on.</summary>
    public bool FullscreenKey { get; private set; }
    public bool ScreenshotKey { get; private set; }

    /// <summary>The pointer is over the close control now.</summary>
    public bool CloseHovered { get; private set; }

    public void Sample(Renderer renderer)
    {
        if (!ads.HoldsGame)
        {
            pointerArmed = false;
            armedKey = KeyboardKey.Null;
            CloseHovered = false;
            FullscreenKey = ScreenshotKey = false;
            return;
        }
        // the window's own keys still answer over an ad: full screen and screenshots
        FullscreenKey = Raylib.IsKeyPressed(KeyboardKey.F11);
        ScreenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (!Raylib.IsWindowFocused()) return;

        var pointer = renderer.WindowToCanvas(Raylib.GetMousePosition());
        CloseHovered = pointer is { } p && AdLayout.CloseAd(Letterbox.CanvasSize(renderer.Viewport)).Contains(p);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointerArmed = CloseHovered;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (pointerArmed && CloseHovered) ads.Close();
            pointerArmed = false;
        }

        foreach (var key in CloseKeys)
            if (Raylib.IsKeyPressed(key)) armedKey = key;
        if (armedKey != KeyboardKey.Null && Raylib.IsKeyReleased(armedKey))
        {
            armedKey = KeyboardKey.Null;
            ads.Close();
        }
    }
}
