using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The menu's music loop: on the music volume, and silent while the sound switch is off.</summary>
public sealed class MusicSwitch : Script
{
    public AudioSource music = null!;

    protected override void OnUpdate()
    {
        // any other stored value leaves the music as it is, as the switch's own button does
        int status = Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus);
        if (status is 0 or 1) music.Volume = status;
    }
}
