using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>
/// The "Replay" control of the game-over screen, just above its bar of buttons and revealed with
/// it, and the replay's own screen: a label along the top and a Back control that Escape presses.
/// </summary>
public static class CrashReplayBuilder
{
    public const string ReplayControl = "Replay";
    public const string ViewName = "ReplayView";
    public const string BackControl = "EndReplay";

    public static CrashReplay Build(GameSceneUi ui, GameObject rig, RideReplays replays, CameraMovement movement)
    {
        var replay = BigButton(ui.GameOverScreen, ReplayControl, At(Bottom, 0f, -382f, 300f, 84f), "REPLAY", Cool, "play", 34f);
        GameOverReveal.Fold(replay.GameObject);
        // between the card and the bar of buttons, for Tab and the arrows as on screen
        if (ui.GameOverScreen.FindChild("Buttons") is { } bar)
            for (int i = 0; i < ui.GameOverScreen.ChildCount; i++)
                if (ui.GameOverScreen.GetChild(i) == bar)
                {
                    replay.GameObject.Transform.SetSiblingIndex(i);
                    break;
                }
        var reveal = ui.GameOverScreen.Require<GameOverReveal>();
        reveal.parts = [.. reveal.parts, replay.GameObject];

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
