using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>The daily road's ghost: the see-through bike riding in the rig beside the player's, and its score under the player's.</summary>
public static class GhostBuilder
{
    public const string GhostName = "GhostBike";

    public static void Build(GhostRider rider, RideRecorder recorder, GameObject rig, GameSceneUi ui)
    {
        var ghost = rider.Runtime.CreateObject(GhostName, rig);
        ghost.AddComponent<ModelRenderer>();
        ghost.SetActive(false);
        var hud = Panel(ui.OnScreenUI, GhostRider.HudName, At(Top, 20f, 230f, 360f, 36f), Ink.WithAlpha(170));
        var text = Label(hud, "Text", UiRect.Stretch(4f), "", 22f, Rgba.Hex(0xBFE4FF));
        hud.SetActive(false);
        rider.Replays = recorder.Replays;
        rider.Recorder = recorder;
        rider.Rig = rig;
        rider.Ghost = ghost;
        rider.Hud = hud;
        rider.HudText = text.Require<Text>();
    }
}
