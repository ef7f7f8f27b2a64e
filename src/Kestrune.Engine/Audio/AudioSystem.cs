namespace Kestrune.Engine;

/// <summary>All live audio sources; their clocks run on real time so a frozen game's sounds still end.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sources = new();

    internal AudioSystem(Runtime runtime) { }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>No sound is sent to a device; states are kept all the same.</summary>
    public bool Muted { get; set; }

    float effects = 1f, music = 1f;

    /// <summary>The player's volume for effects (master folded in), 0..1.</summary>
    public float EffectsVolume { get => effects; set => effects = Level(value); }
    /// <summary>The player's volume for music (master folded in), 0..1.</summary>
    public float MusicVolume { get => music; set => music = Level(value); }

    /// <summary>What the device should play the source at now.</summary>
    public float LevelOf(AudioSource source) =>
        Muted ? 0f : source.Volume * source.Gain * (source.Bus == AudioBus.Music ? music : effects);

    static float Level(float value) => float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);

    internal void Register(AudioSource s)
    {
        sources.Add(s);
        if (s.PlayOnLoad && s.GameObject.ActiveInHierarchy) s.Play();
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Advance(float realSeconds)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(realSeconds);
    }
}
