using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// The player's hands while a full-window ad is up: a click on the close control, Enter, Space or
/// Escape, or the pad's Enter or back button, closes it. Each counts on release, and only when its
/// press began while the ad was up, so the press that opened a video cannot close it and nothing
/// reaches the game underneath.
/// </summary>
sealed class AdInput
{
    static readonly KeyboardKey[] CloseKeys = [KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.Escape];
    /// <summary>The pad's Enter and back buttons, as the menus read them.</summary>
    static readonly GamepadButton[] CloseButtons = [GamepadButton.RightFaceDown, GamepadButton.RightFaceRight];
    const int Gamepad = 0;

    readonly AdsLayer ads;
    bool pointerArmed;
    KeyboardKey armedKey = KeyboardKey.Null;
    GamepadButton armedButton = GamepadButton.Unknown;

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
            armedButton = GamepadButton.Unknown;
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

        if (!Raylib.IsGamepadAvailable(Gamepad)) return;
        foreach (var button in CloseButtons)
            if (Raylib.IsGamepadButtonPressed(Gamepad, button)) armedButton = button;
        if (armedButton != GamepadButton.Unknown && Raylib.IsGamepadButtonReleased(Gamepad, armedButton))
        {
            armedButton = GamepadButton.Unknown;
            ads.Close();
        }
    }
}
