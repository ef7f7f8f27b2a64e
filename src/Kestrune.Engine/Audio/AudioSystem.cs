namespace Kestrune.Engine;

/// <summary>All live audio sources; their clocks run on real time so a frozen game's sounds still end.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sources = new();

    internal AudioSystem(Runtime runtime) { }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>No sound is sent to a device; states are kept all the same.</summary>
    public bool Muted { get; set; }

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
