using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Holds the game-over screen's cards back for a beat of real time after the crash (the game's time
/// stands still then), so the player sees the bike lying down and the car that hit it; then the
/// cards come and the main button takes the focus.
/// </summary>
public sealed class GameOverReveal : Script
{
    /// <summary>Unscaled seconds between the crash and the cards.</summary>
    public const float BeatSeconds = 0.8f;

    /// <summary>Shown when the beat is over; the screen is built with them hidden.</summary>
    public GameObject[] parts = [];
    public Button? focus;

    float waited;

    public bool Revealed { get; private set; }

    protected override void OnUpdate()
    {
        if (Revealed) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < BeatSeconds) return;
        Revealed = true;
        foreach (var part in parts) part.SetActive(true);
        if (focus is not null) Runtime.Ui.Focus(focus);
    }
}
