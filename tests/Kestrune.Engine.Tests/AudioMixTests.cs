/*
 * Pins down three things about a sound source: the level the mixer works out for it, the range its
 * pitch is held in, and how pitch shortens playback. Playing needs no sound device here, since the
 * tests only read computed values and advance time by hand.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>What the sound device is told to play a source at: the source's volume and gain, its bus, the mute.</summary>
public class AudioMixTests
{
    static AudioSource Source(Runtime rt, AudioBus bus, float seconds = 1f)
    {
        var source = rt.CreateObject("s").AddComponent<AudioSource>();
        // At 100 samples a second the array length is the duration times 100, so the default gives
        // a one-second clip.
        source.Clip = new AudioClip("c", new float[(int)(seconds * 100)], 100);
        source.Bus = bus;
        return source;
    }

    /// <summary>
    /// In the first row 1 × 0.25 × 0.5 = 0.125, and the music volume of 0.9 must not enter, as the
    /// source is on the other bus.
    /// </summary>
    [Theory]
    [InlineData(AudioBus.Effects, 1f, 0.25f, 0.5f, 0.9f, false, 0.125f)]
    [InlineData(AudioBus.Music, 0.5f, 0.8f, 1f, 0.25f, false, 0.1f)]
    [InlineData(AudioBus.Music, 1f, 1f, 1f, 0f, false, 0f)]
    [InlineData(AudioBus.Effects, 1f, 1f, 1f, 1f, true, 0f)]
    public void The_level_is_volume_times_gain_times_the_bus(AudioBus bus, float volume, float gain, float effects, float music, bool muted, float level)
    {
        var rt = new Runtime();
        var source = Source(rt, bus);
        source.Volume = volume;
        source.Gain = gain;
        rt.Audio.EffectsVolume = effects;
        rt.Audio.MusicVolume = music;
        rt.Audio.Muted = muted;
        Assert.Equal(level, rt.Audio.LevelOf(source), 5);
    }

    /// <summary>
    /// Infinity falls back to normal speed like NaN, not to the upper limit as 100 does.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(100f, AudioSource.MaxPitch)]
    [InlineData(0f, AudioSource.MinPitch)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Pitch_stays_in_range(float asked, float pitch)
    {
        var source = Source(new Runtime(), AudioBus.Effects);
        source.Pitch = asked;
        Assert.Equal(pitch, source.Pitch);
    }

    [Fact]
    public void A_clip_played_faster_ends_sooner()
    {
        var rt = new Runtime();
        var fast = Source(rt, AudioBus.Effects);
        var plain = Source(rt, AudioBus.Effects);
        fast.Pitch = 2f;
        fast.Play();
        plain.Play();
        new FrameStepper(rt, 10).Frames(6); // 0.6 s
        // At double pitch 0.6 s of game time uses up 1.2 s of a one-second clip.
        Assert.False(fast.IsPlaying);
        Assert.True(plain.IsPlaying);
    }
}
