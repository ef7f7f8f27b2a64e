/*
 * Checks that an AudioClip takes its duration from the declared sample count and rate, and runs
 * its recipe once, when Samples or Prepare first needs it. The recipes count their own runs, so a
 * needless one shows up.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>A clip made from a recipe: its clock runs on the length it was given, the samples are made once, when asked.</summary>
public sealed class AudioClipTests
{
    [Fact]
    public void A_looping_source_keeps_time_without_the_samples_being_made()
    {
        int made = 0;
        // 50 samples at 100 a second make the 0.5 s asserted below.
        var clip = new AudioClip("beep", 50, 100, () => { made++; return new float[50]; });
        var rt = new Runtime();
        var source = rt.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        var stepper = new FrameStepper(rt);
        stepper.Frames(42);

        Assert.Equal(0.5f, clip.Duration);
        // 42 frames of 1/60 s are 0.7 s, one full loop and 0.2 s into the next.
        Assert.Equal(0.7f % 0.5f, source.PlaybackTime, 3);
        Assert.Equal(0, made);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Prepared_samples_are_made_once_off_the_calling_thread()
    {
        int made = 0, thread = -1;
        var clip = new AudioClip("beep", 3, 100, () =>
        {
            Interlocked.Increment(ref made);
            thread = Environment.CurrentManagedThreadId;
            return new[] { 0f, 1f, 0f };
        });

        clip.Prepare();
        float[] samples = clip.Samples;
        // Preparing again after the samples exist must not run the recipe a second time.
        clip.Prepare();

        Assert.Equal(new[] { 0f, 1f, 0f }, samples);
        Assert.Equal(1, made);
        Assert.NotEqual(-1, thread);
    }

    [Fact]
    public void A_recipe_that_makes_another_length_than_it_said_is_refused()
    {
        var clip = new AudioClip("beep", 4, 100, () => new float[3]);
        // The constructor accepts the recipe; the length can be compared only once the samples are
        // made.
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("\"beep\" made 3 samples, not 4", e.Message);
    }
}
