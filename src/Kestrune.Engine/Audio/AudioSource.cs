namespace Kestrune.Engine;

/// <summary>Plays a clip. Its state is kept whether or not a sound device exists; the host mirrors it.</summary>
public sealed class AudioSource : Component
{
    float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnLoad { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip (real time).</summary>
    public float PlaybackTime { get; private set; }
    /// <summary>Counts starts, so a host can tell a restart from a sound still playing.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    internal void Advance(float realSeconds)
    {
        if (!IsPlaying || Clip is null) return;
        PlaybackTime += realSeconds;
        if (PlaybackTime < Clip.Duration) return;
        if (Loop) PlaybackTime %= System.Math.Max(Clip.Duration, 1e-3f);
        else Stop();
    }

    internal override void OnAttached() => Runtime.Audio.Register(this);
    internal override void OnDetached() { Stop(); Runtime.Audio.Unregister(this); }
    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active && PlayOnLoad && !IsPlaying) Play();
        if (!active) Stop();
    }
}
