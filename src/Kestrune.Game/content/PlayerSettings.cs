namespace Kestrune.Game;

public enum WindowMode { Windowed, FullScreen }

/// <summary>Where the picture goes: by the window's shape, always the phone's frame, or the whole window.</summary>
public enum PictureChoice { Auto, PhoneFrame, FullWindow }

/// <summary>
/// The player's own choices: volumes, steering sensitivity, keys, window, frame cap and picture.
/// Every setter keeps its value in range and bumps <see cref="Version"/> when something changed, so
/// the host applies and saves a change once, in the frame after it was made.
/// </summary>
public sealed class PlayerSettings
{
    public const float VolumeStep = 0.1f;
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f, SensitivityStep = 0.1f;
    public const float DefaultMusicVolume = 0.6f;
    /// <summary>The frame caps offered, in the order a press steps through them; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 60, 120, 144, 0 };
    public const int DefaultFrameCap = 60;

    float master = 1f, effects = 1f, music = DefaultMusicVolume;
    float keySteering = 1f, mouseSteering = 1f;
    WindowMode windowMode;
    int frameCap = DefaultFrameCap;
    PictureChoice picture;

    public PlayerSettings() => Keys = new KeyBindings(Touch);

    /// <summary>Goes up by one at every change, keys included.</summary>
    public int Version { get; private set; }

    public float MasterVolume { get => master; set => Set(ref master, Volume(value)); }
    public float EffectsVolume { get => effects; set => Set(ref effects, Volume(value)); }
    public float MusicVolume { get => music; set => Set(ref music, Volume(value)); }

    /// <summary>Multiplies the tilt that the side keys ramp to, and how fast they ramp.</summary>
    public float KeySteering { get => keySteering; set => Set(ref keySteering, Sensitivity(value)); }
    /// <summary>Multiplies the tilt the pointer's distance from the middle gives.</summary>
    public float MouseSteering { get => mouseSteering; set => Set(ref mouseSteering, Sensitivity(value)); }

    public WindowMode WindowMode
    {
        get => windowMode;
        set { if (Enum.IsDefined(value) && value != windowMode) { windowMode = value; Touch(); } }
    }

    /// <summary>Frames per second at most; 0 draws as fast as the machine goes. Only the offered caps are taken.</summary>
    public int FrameCap
    {
        get => frameCap;
        set { if (Array.IndexOf(FrameCaps, value) >= 0 && value != frameCap) { frameCap = value; Touch(); } }
    }

    public PictureChoice Picture
    {
        get => picture;
        set { if (Enum.IsDefined(value) && value != picture) { picture = value; Touch(); } }
    }

    public KeyBindings Keys { get; }

    /// <summary>The next frame cap of the list, wrapping round.</summary>
    public static int NextFrameCap(int cap) => FrameCaps[(Array.IndexOf(FrameCaps, cap) + 1) % FrameCaps.Length];

    /// <summary>What the sound device gets for a clip on the effects or the music bus.</summary>
    public float EffectsGain => master * effects;
    public float MusicGain => master * music;

    /// <summary>Takes every value of <paramref name="other"/>.</summary>
    public void CopyFrom(PlayerSettings other)
    {
        MasterVolume = other.MasterVolume;
        EffectsVolume = other.EffectsVolume;
        MusicVolume = other.MusicVolume;
        KeySteering = other.KeySteering;
        MouseSteering = other.MouseSteering;
        WindowMode = other.WindowMode;
        FrameCap = other.FrameCap;
        Picture = other.Picture;
        Keys.CopyFrom(other.Keys);
    }

    void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Touch();
    }

    void Touch() => Version++;

    /// <summary>Whole tenths, so ten presses of + and ten of − come back to where they started.</summary>
    static float Volume(float value) => float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f) * 10f) / 10f : 1f;

    static float Sensitivity(float value) =>
        float.IsFinite(value) ? MathF.Round(Math.Clamp(value, MinSensitivity, MaxSensitivity) * 10f) / 10f : 1f;
}
