using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The settings panel of the menu and of the pause menu. Every item is a button, so the focus ring
/// (Tab, arrows, the pad's cross) reaches all of them and Enter or the pad's A presses one. A key
/// slot, once pressed, takes the next key: Escape cancels, Backspace empties the slot, and a key
/// that is kept or already bound is refused with a line that says so. Escape and "Back" close it.
/// </summary>
public sealed class SettingsScreen : Script
{
    public PlayerSettings settings = null!;
    public AudioSource? clickSound;
    public Text message = null!;
    public Text masterValue = null!, effectsValue = null!, musicValue = null!, keySteeringValue = null!, mouseSteeringValue = null!;
    public Text windowModeLabel = null!, frameCapLabel = null!, pictureLabel = null!;
    /// <summary>Action by action, slot by slot.</summary>
    public Button[,] keySlots = new Button[KeyBindings.Actions.Length, KeyBindings.Slots];
    public Button firstControl = null!;

    /// <summary>Runs after the panel closed, so the screen under it can take the focus back.</summary>
    public event Action? Closed;

    BoundAction? capturing;
    int captureSlot;
    long captureFrame;
    int shownVersion = -1;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The panel is open, or the Escape that closed it is still held: the screen under it must not read that Escape.</summary>
    public bool HoldsEscape => IsOpen || Runtime.Ui.EscapeConsumed;

    /// <summary>The key slot waiting for a key, if any.</summary>
    public (BoundAction Action, int Slot)? Capturing => capturing is { } a ? (a, captureSlot) : null;

    public void Open()
    {
        PlayClick();
        GameObject.SetActive(true);
        capturing = null;
        message.Content = "";
        Refresh();
        Runtime.Ui.Focus(firstControl);
    }

    public void Close()
    {
        PlayClick();
        capturing = null;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (!IsOpen) return;
        if (settings.Version != shownVersion) Refresh();
        if (capturing is { } action)
        {
            // the press that chose the slot is not its key
            if (Runtime.Time.FrameCount != captureFrame) TakeKey(action, input);
            return;
        }
        if (input.WasKeyPressed(Key.Escape) && !Runtime.Ui.EscapeConsumed)
        {
            Runtime.Ui.ConsumeEscape();
            Close();
        }
    }

    void TakeKey(BoundAction action, InputState input)
    {
        if (input.WasKeyPressed(Key.Escape))
        {
            Runtime.Ui.ConsumeEscape();
            EndCapture(action, "");
            return;
        }
        if (input.WasKeyPressed(Key.Backspace))
        {
            settings.Keys.TryClear(action, captureSlot, out string cleared);
            EndCapture(action, cleared);
            return;
        }
        for (int k = 1; k < KeyCount; k++)
        {
            var key = (Key)k;
            if (!input.WasKeyPressed(key)) continue;
            bool bound = settings.Keys.TryBind(action, captureSlot, key, out string said);
            // a refused key leaves the slot waiting, so the player can try another at once
            if (bound) EndCapture(action, said);
            else message.Content = said;
            return;
        }
    }

    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    void EndCapture(BoundAction action, string said)
    {
        capturing = null;
        message.Content = said;
        Refresh();
        Runtime.Ui.Focus(keySlots[(int)action, captureSlot]);
    }

    public void ChooseSlot(BoundAction action, int slot)
    {
        PlayClick();
        capturing = action;
        captureSlot = slot;
        captureFrame = Runtime.Time.FrameCount;
        // Enter on the waiting slot presses it again and it goes on waiting
        Runtime.Ui.Focus(keySlots[(int)action, slot]);
        Refresh();
        message.Content = $"Press a key for {KeyBindings.Label(action)} (Escape cancels, Backspace clears)";
    }

    public void ResetKeys()
    {
        PlayClick();
        capturing = null;
        settings.Keys.ResetToDefaults();
        message.Content = "Keys are back to their defaults";
    }

    public void StepMaster(int by) => Step(v => settings.MasterVolume = v, settings.MasterVolume, PlayerSettings.VolumeStep * by);
    public void StepEffects(int by) => Step(v => settings.EffectsVolume = v, settings.EffectsVolume, PlayerSettings.VolumeStep * by);
    public void StepMusic(int by) => Step(v => settings.MusicVolume = v, settings.MusicVolume, PlayerSettings.VolumeStep * by);
    public void StepKeySteering(int by) => Step(v => settings.KeySteering = v, settings.KeySteering, PlayerSettings.SensitivityStep * by);
    public void StepMouseSteering(int by) => Step(v => settings.MouseSteering = v, settings.MouseSteering, PlayerSettings.SensitivityStep * by);

    void Step(Action<float> set, float value, float by)
    {
        PlayClick();
        set(value + by);
    }

    public void CycleWindowMode()
    {
        PlayClick();
        settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.FullScreen : WindowMode.Windowed;
    }

    public void CycleFrameCap()
    {
        PlayClick();
        settings.FrameCap = PlayerSettings.NextFrameCap(settings.FrameCap);
    }

    public void CyclePicture()
    {
        PlayClick();
        settings.Picture = (PictureChoice)(((int)settings.Picture + 1) % Enum.GetValues<PictureChoice>().Length);
    }

    void Refresh()
    {
        shownVersion = settings.Version;
        masterValue.Content = Percent(settings.MasterVolume);
        effectsValue.Content = Percent(settings.EffectsVolume);
        musicValue.Content = Percent(settings.MusicVolume);
        keySteeringValue.Content = Times(settings.KeySteering);
        mouseSteeringValue.Content = Times(settings.MouseSteering);
        windowModeLabel.Content = settings.WindowMode == WindowMode.Windowed ? "WINDOWED" : "FULL SCREEN";
        frameCapLabel.Content = FrameCapText(settings.FrameCap);
        pictureLabel.Content = settings.Picture switch
        {
            PictureChoice.PhoneFrame => "PHONE FRAME",
            PictureChoice.FullWindow => "FULL WINDOW",
            _ => "BY WINDOW SHAPE",
        };
        foreach (var action in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                var label = keySlots[(int)action, s].GameObject.FindChild("Label")?.GetComponent<Text>();
                if (label is null) continue;
                label.Content = capturing == action && captureSlot == s ? "…" : KeyBindings.Name(settings.Keys.Get(action, s));
            }
    }

    public static string FrameCapText(int cap) => cap == 0 ? "UNLIMITED" : cap.ToString(CultureInfo.InvariantCulture) + " FPS";

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    static string Times(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + "×";

    /// <summary>The click follows the sound switch, as every button's click does.</summary>
    void PlayClick()
    {
        if (clickSound is not null && Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus) == 1) clickSound.Play();
    }
}
