using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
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

    public void Sample(Runtime runtime, Renderer renderer) => input.Sample(runtime, renderer);

    public void Draw(Rectangle view, TextPainter text) => drawer.Draw(view, text);
}
