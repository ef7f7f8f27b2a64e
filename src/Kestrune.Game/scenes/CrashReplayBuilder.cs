using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>
/// The "Replay" control of the game-over screen, in its bar of buttons beside RIDE AGAIN, and the replay's own screen: a label along the top and a Back control that Escape presses.
/// </summary>
public static class CrashReplayBuilder
{
    public const string ReplayControl = "Replay";
    public const string ViewName = "ReplayView";
    public const string BackControl = "EndReplay";

    public static CrashReplay Build(GameSceneUi ui, GameObject rig, RideReplays replays, CameraMovement movement)
    {
        // in the bar of buttons, left of RIDE AGAIN, so it comes before it for Tab and the arrows (Up or Left from RIDE AGAIN)
        var bar = ui.GameOverScreen.FindChild("Buttons") ?? throw new InvalidOperationException("the game-over screen has no bar of buttons");
        var replay = BigButton(bar, ReplayControl, At(Top, -205f, 74f, 190f, 108f), "REPLAY", Cool, fontSize: 36f);
        replay.GameObject.Transform.SetSiblingIndex(0); // RIDE AGAIN is the bar's first

        var view = Node(ui.Canvas, ViewName, UiRect.Stretch());
        var strip = Panel(view, "Strip", At(Top, 0f, 80f, 460f, 84f), Card);
        Label(strip, "Title", At(Middle, 0f, 0f, 440f, 70f), "REPLAY  HALF SPEED", 38f, Rgba.White, outline: true);
        var back = BigButton(view, BackControl, At(Bottom, 0f, -120f, 300f, 90f), "BACK", Slate, fontSize: 36f);
        var panel = view.AddComponent<UiPanel>();
        panel.DefaultFocus = back;
        panel.Cancel = back;

        var crash = view.AddComponent<CrashReplay>();
        crash.Replays = replays;
        crash.GameOverScreen = ui.GameOverScreen;
        crash.Camera = rig.FindChild("MainCamera");
        crash.Bike = rig.FindChild("Bike");
        crash.WallLeft = rig.FindChild("WallLeft");
        crash.WallRight = rig.FindChild("WallRight");
        crash.Movement = movement;
        crash.ReplayButton = replay;
        replay.Clicked += crash.Begin;
        back.Clicked += crash.End;
        view.SetActive(false);
        return crash;
    }
}
