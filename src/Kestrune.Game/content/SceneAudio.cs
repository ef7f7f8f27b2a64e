using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Sound objects of the scenes, each with one source playing one of the game's synthesised clips.</summary>
public static class SceneAudio
{
    public const string Idle = "idle", Ride = "ride", Crash = "crash", Click = "click";

    public static AudioSource Source(GameObject parent, string name, string clip, bool loop, bool playOnLoad = false)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.Clip = ClipFor(clip);
        source.Loop = loop;
        source.PlayOnLoad = playOnLoad;
        // started at build time as well, so the engine sound is there from the first frame
        if (playOnLoad) source.Play();
        return source;
    }

    /// <summary>Clips are made once per process and shared by every scene load.</summary>
    static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    static AudioClip ClipFor(string name)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var clip))
            {
                clip = Make(name);
                cache[name] = clip;
            }
            return clip;
        }
    }

    static AudioClip Make(string name)
    {
        // a quiet second of silence until the synthesised recipes are in
        const int rate = 22050;
        return new AudioClip(name, new float[rate], rate);
    }
}
