using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Sound objects of the scenes, each with one source playing one of the game's synthesised clips.</summary>
public static class SceneAudio
{
    /// <summary>A looping music source on the music volume, playing from the first frame, silenced with the sound switch.</summary>
    public static AudioSource Music(GameObject parent, string name, AudioClip clip)
    {
        var source = Source(parent, name, clip, loop: true, playOnLoad: true);
        source.Bus = AudioBus.Music;
        source.GameObject.AddComponent<MusicSwitch>().music = source;
        return source;
    }

    public static AudioSource Source(GameObject parent, string name, AudioClip clip, bool loop, bool playOnLoad = false)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnLoad = playOnLoad;
        // started at build time as well, so the engine sound is there from the first frame
        if (playOnLoad) source.Play();
        return source;
    }
}
