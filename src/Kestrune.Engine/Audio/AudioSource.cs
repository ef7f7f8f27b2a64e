namespace Kestrune.Engine;

/// <summary>Which volume setting a source answers to.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// Plays a clip. Its state is kept whether or not a sound device exists; the host mirrors it.
/// The device hears Volume × Gain × its bus's volume: Volume is the game's switch for the sound,
/// Gain the mix level a sound script rides up and down (engine loudness, wind), at the Pitch given.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.25f, MaxPitch = 4f;
    float volume = 1f, gain = 1f, pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnLoad { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The mix level on top of <see cref="Volume"/>, 0..1.</summary>
    public float Gain
    {
        get => gain;
        set => gain = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up and twice as fast. The clip's own clock follows it.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? System.Math.Clamp(value, MinPitch, MaxPitch) : 1f;
    }

    public AudioBus Bus { get; set; }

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
        PlaybackTime += realSeconds * pitch;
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
