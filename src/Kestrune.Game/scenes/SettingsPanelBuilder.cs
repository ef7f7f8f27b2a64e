using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>
/// Builds the settings panel over a screen: a dimmer across the window and, in the phone-shaped
/// column, a card of rows (a label on the left, its buttons on the right), a line for messages and "Back".
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "SettingsPanel";
    const float CardWidth = 680f, CardHeight = 1060f;
    /// <summary>The card sits this far above the middle, so "Back" stays clear of a banner at the foot.</summary>
    const float CardRise = 40f;
    const float FirstRow = 140f, RowStep = 58f, RowHeight = 50f;
    /// <summary>Row labels end here (from the card's middle); the controls take the right half.</summary>
    const float LabelLeft = -318f, LabelWidth = 300f;

    static readonly Rgba Key = Rgba.Hex(0x3A4358);

    public static SettingsScreen Build(GameObject canvas, PlayerSettings settings, AudioSource? click)
    {
        var panel = Overlay(canvas, PanelName, CardWidth, CardHeight, out var card);
        // opaque: the pause card under it would show through its rows
        card.Require<Image>().Color = Card.WithAlpha(255);
        var cardRect = card.Require<UiRect>();
        cardRect.OffsetMin -= new System.Numerics.Vector2(0f, CardRise);
        cardRect.OffsetMax -= new System.Numerics.Vector2(0f, CardRise);
        var screen = panel.AddComponent<SettingsScreen>();
        screen.settings = settings;
        screen.clickSound = click;
        Label(card, "Title", At(Top, 0f, 66f, 600f, 76f), "SETTINGS", 66f, Rgba.White, outline: true);

        int row = 0;
        screen.masterValue = StepRow(card, row++, "Master volume", "Master", screen.StepMaster, out var first);
        screen.firstControl = first;
        screen.effectsValue = StepRow(card, row++, "Effects volume", "Effects", screen.StepEffects, out _);
        screen.musicValue = StepRow(card, row++, "Music volume", "Music", screen.StepMusic, out _);
        screen.keySteeringValue = StepRow(card, row++, "Key steering", "KeySteering", screen.StepKeySteering, out _);
        screen.mouseSteeringValue = StepRow(card, row++, "Mouse steering", "MouseSteering", screen.StepMouseSteering, out _);

        foreach (var action in KeyBindings.Actions)
        {
            float y = RowY(row++);
            RowLabel(card, action + "Caption", y, KeyBindings.Label(action));
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                int slot = s;
                var button = BigButton(card, $"Bind{action}{s + 1}", At(Top, 52f + s * 108f, y, 100f, RowHeight), "", Key, fontSize: 26f);
                button.Clicked += () => screen.ChooseSlot(action, slot);
                screen.keySlots[(int)action, s] = button;
            }
        }
        BigButton(card, "ResetKeys", At(Top, 160f, RowY(row++), 316f, RowHeight), "RESET KEYS", Slate, fontSize: 28f).Clicked += screen.ResetKeys;

        screen.windowModeLabel = CycleRow(card, row++, "Window", "WindowMode", screen.CycleWindowMode);
        screen.frameCapLabel = CycleRow(card, row++, "Frame cap", "FrameCap", screen.CycleFrameCap);
        screen.pictureLabel = CycleRow(card, row++, "Picture", "Picture", screen.CyclePicture);

        screen.message = Label(card, "SettingsMessage", At(Top, 0f, RowY(row++) + 6f, 640f, 50f), "", 26f, Accent).Require<Text>();
        BigButton(card, "Back", At(Top, 0f, RowY(row) + 20f, 320f, 80f), "BACK", Good, "close", 40f).Clicked += screen.Close;
        // while open it takes the keys; Escape is the screen's own (it may be waiting for a key)
        panel.AddComponent<UiPanel>().DefaultFocus = screen.firstControl;
        panel.SetActive(false);
        return screen;
    }

    static float RowY(int row) => FirstRow + row * RowStep;

    static void RowLabel(GameObject card, string name, float y, string text) =>
        Label(card, name, At(Top, LabelLeft + LabelWidth / 2f, y, LabelWidth, RowHeight), text, 30f, Soft, TextAlign.Left);

    /// <summary>A value between a − and a + button (the minus sign, as wide as the plus, not a dash); returns the value's text.</summary>
    static Text StepRow(GameObject card, int row, string caption, string name, Action<int> step, out Button down)
    {
        float y = RowY(row);
        RowLabel(card, name + "Caption", y, caption);
        down = BigButton(card, name + "Down", At(Top, 40f, y, 76f, RowHeight), "\u2212", Slate, fontSize: 40f);
        down.Clicked += () => step(-1);
        var value = Label(card, name + "Value", At(Top, 160f, y, 150f, RowHeight), "", 34f, Rgba.White);
        BigButton(card, name + "Up", At(Top, 280f, y, 76f, RowHeight), "+", Slate, fontSize: 40f).Clicked += () => step(1);
        return value.Require<Text>();
    }

    /// <summary>One button that steps through the choices; returns its label.</summary>
    static Text CycleRow(GameObject card, int row, string caption, string name, Action cycle)
    {
        float y = RowY(row);
        RowLabel(card, name + "Caption", y, caption);
        var button = BigButton(card, name, At(Top, 160f, y, 316f, RowHeight), "", Cool, fontSize: 28f);
        button.Clicked += cycle;
        return button.GameObject.FindChild("Label")!.Require<Text>();
    }
}
