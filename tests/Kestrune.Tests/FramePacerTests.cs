using System.Diagnostics;
using Kestrune.Desktop.Hosting;

namespace Kestrune.Tests;

public class FramePacerTests
{
    static readonly long Millisecond = Stopwatch.Frequency / 1000;

    [Fact]
    public void Paced_frames_never_start_before_their_turn_and_keep_the_rate()
    {
        var pacer = new FramePacer(100);
        long period = Stopwatch.Frequency / 100;
        pacer.WaitForNextFrame();
        long first = Stopwatch.GetTimestamp();
        const int frames = 40;
        for (int i = 1; i <= frames; i++)
        {
            float seconds = pacer.WaitForNextFrame();
            long now = Stopwatch.GetTimestamp();
            // a stall only pushes later turns back, so no frame may come early on any machine
            Assert.True(now - first >= i * period - period / 100, $"frame {i} came {(i * period - (now - first)) / (double)Millisecond:F2} ms early");
            Assert.InRange(seconds, 0f, 1f);
            if (i % 10 == 0) Thread.Sleep(4); // a frame's work
        }
        // sleeping most of each wait, not spinning it (even on a busy machine, which may put off a spin)
        Assert.True(pacer.Spun < TimeSpan.FromMilliseconds(frames * 4), $"spun {pacer.Spun.TotalMilliseconds:F1} ms in {frames} frames");
    }

    [Fact]
    public void Uncapped_it_does_not_wait_and_measures_the_frame()
    {
        var pacer = new FramePacer(0);
        Assert.Equal(1f / 60f, pacer.WaitForNextFrame());
        Thread.Sleep(5);
        var clock = Stopwatch.StartNew();
        float seconds = pacer.WaitForNextFrame();
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(2));
        Assert.InRange(seconds, 0.0049f, 1f);
        Assert.Equal(TimeSpan.Zero, pacer.Spun);
    }

    [Fact]
    public void The_spin_margin_covers_all_but_the_two_latest_recent_wakes_within_its_bounds()
    {
        var lateness = new SleepLateness();
        Assert.Equal(Millisecond, lateness.Margin); // careful before it knows the machine

        for (int i = 0; i < 300; i++) lateness.Add(Millisecond / 10);
        Assert.Equal(Millisecond / 10 + Millisecond / 20, lateness.Margin);

        // two stalls are left out; a third late wake among the last 240 counts
        lateness.Add(Millisecond * 30);
        lateness.Add(Millisecond * 20);
        Assert.Equal(Millisecond / 10 + Millisecond / 20, lateness.Margin);
        lateness.Add(Millisecond);
        Assert.Equal(Millisecond + Millisecond / 20, lateness.Margin);
        for (int i = 0; i < 237; i++) lateness.Add(-Millisecond); // an early return counts as on time
        Assert.Equal(Millisecond + Millisecond / 20, lateness.Margin);
        lateness.Add(0); // the first stall is 240 sleeps ago
        Assert.Equal(Millisecond / 20, lateness.Margin);

        for (int i = 0; i < 3; i++) lateness.Add(Millisecond * 50); // a machine in trouble: no more than the 2 ms of old
        Assert.Equal(2 * Millisecond, lateness.Margin);
    }

    [Fact]
    public void A_precise_sleep_sleeps_at_least_what_it_says_it_asked_for_and_never_more_than_asked()
    {
        foreach (long ticks in new[] { Millisecond / 2, 3 * Millisecond, 3 * Millisecond + Millisecond / 2 })
        {
            long start = Stopwatch.GetTimestamp();
            long asked = PreciseSleep.For(ticks);
            long slept = Stopwatch.GetTimestamp() - start;
            Assert.InRange(asked, 0, ticks);
            Assert.True(slept >= asked - Millisecond / 100, $"slept {slept} ticks, asked {asked}");
        }
    }
}
