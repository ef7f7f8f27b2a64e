/*
 * Checks the sample data of the game's built-in sounds without playing them. The tests fetch clips
 * by name from SoundRecipes and measure length, peak, the seam of loops and the silent end of
 * one-shots. Others compare the pulse of two engine sounds and show that building is repeatable
 * while Get returns one shared clip.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

public sealed class SoundRecipeTests
{
    /// <summary>
    /// At 22050 samples a second the counts are durations: click's 882 are 0.04 s and music's
    /// 352800 are 16 s.
    /// </summary>
    [Theory]
    [InlineData("idle", 22050)]
    [InlineData("ride", 22050)]
    [InlineData("crash", 22050)]
    [InlineData("click", 882)]
    [InlineData("wind", 44100)]
    [InlineData("whoosh", 13230)]
    [InlineData("chime", 19845)]
    [InlineData("music", 352800)]
    public void Each_clip_has_its_length_and_stays_within_full_scale(string name, int samples)
    {
        AudioClip clip = SoundRecipes.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(samples, clip.Samples.Length);
        float peak = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(s >= -1f && s <= 1f, $"{name} has a sample of {s}");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak > 0.5f, $"{name} is nearly silent (peak {peak})");
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("ride")]
    [InlineData("wind")]
    [InlineData("music")]
    public void Loops_wrap_without_a_jump(string name)
    {
        float[] s = SoundRecipes.Get(name).Samples;

        // the step from the last sample back to the first is no bigger than an ordinary step inside the clip
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        // Sums the steps between neighbours; there is one fewer than samples, hence the divisor. A
        // loop whose seam exceeds this mean would click at each repeat.
        for (int i = 1; i < s.Length; i++) typical += MathF.Abs(s[i] - s[i - 1]);
        typical /= s.Length - 1;
        Assert.True(seam <= typical, $"{name}: seam {seam}, typical step {typical}");
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("click")]
    [InlineData("whoosh")]
    [InlineData("chime")]
    public void One_shots_end_on_silence(string name)
    {
        Assert.Equal(0f, SoundRecipes.Get(name).Samples[^1]);
    }

    [Fact]
    public void Ride_pulses_faster_than_idle()
    {
        // The raw counts can be compared because both clips have 22050 samples.
        Assert.True(ZeroCrossings(SoundRecipes.Ride.Samples) > ZeroCrossings(SoundRecipes.Idle.Samples));
    }

    [Fact]
    public void Clips_are_the_same_every_build_and_made_once()
    {
        foreach (string name in new[] { "idle", "ride", "crash", "click", "wind", "whoosh", "chime", "music" })
        {
            // Build is called twice and the sample values compared, so a recipe with unseeded
            // noise would fail here.
            Assert.Equal(SoundRecipes.Build(name).Samples, SoundRecipes.Build(name).Samples);
            Assert.Same(SoundRecipes.Get(name), SoundRecipes.Get(name));
        }
    }

    [Fact]
    public void An_unknown_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SoundRecipes.Get("horn"));
    }

    static int ZeroCrossings(float[] s)
    {
        // Zero counts as not negative, so -0.1, 0, 0.1 is one crossing, not two.
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }
}
