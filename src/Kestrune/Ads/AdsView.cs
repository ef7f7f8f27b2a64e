using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Desktop.Ads;

/// <summary>The ads in the window: drawn over each frame, and the player's input while one covers the game.</summary>
sealed class AdsView
{
    readonly AdInput input;
    readonly AdDrawer drawer;

    public AdsView(AdsLayer ads)
    {
        input = new AdInput(ads);
        drawer = new AdDrawer(ads.Network, () => input.CloseHovered);
    }

    /// <summary>The player's input while an ad covers the game; the game itself hears none of it.</summary>
    public void Sample(Renderer renderer) => input.Sample(renderer);

    public bool FullscreenKey => input.FullscreenKey;
    public bool ScreenshotKey => input.ScreenshotKey;

    public void Draw(Rectangle view, TextPainter text) => drawer.Draw(view, text);
}
