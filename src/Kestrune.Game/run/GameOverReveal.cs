using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Holds the game-over screen's cards back for a beat of real time after the crash (the game's time
/// stands still then), so the player sees the bike lying down and the car that hit it; then the
/// cards come and the main button takes the focus. Until then they are there but folded to nothing
/// (scale 0): not drawn, not under the pointer, not on screen for keys or scripts.
/// </summary>
public sealed class GameOverReveal : Script
{
    /// <summary>Unscaled seconds between the crash and the cards.</summary>
    public const float BeatSeconds = 0.8f;

    /// <summary>Unfolded when the beat is over; the screen is built with them folded.</summary>
    public GameObject[] parts = [];
    public Button? focus;

    float waited;

    /// <summary>Folds a part away until the beat is over.</summary>
    public static void Fold(GameObject part) => part.Transform.LocalScale = new Vector3(0f, 0f, 1f);

    public bool Revealed { get; private set; }

    protected override void OnUpdate()
    {
        if (Revealed) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < BeatSeconds) return;
        Revealed = true;
        foreach (var part in parts) part.Transform.LocalScale = Vector3.One;
        if (focus is not null) Runtime.Ui.Focus(focus);
    }
}
