/*
 * Covers the two visual effects that are driven by game time: keyed animation clips and the
 * particle emitter. A clip is first sampled directly, then through a player on an object, where
 * frames move the transform. The emitter tests share one exhaust setup and switch the flame on and
 * off through its start size alone. Frame rates are picked so that the expected positions and
 * particle counts can be worked out by hand.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class EffectsTests
{
    /// <summary>
    /// The first second moves 2 units along x while turning 90 degrees; the last half second moves
    /// 4 units towards minus z with the turn held.
    /// </summary>
    static readonly AnimationClip Swerve = new("Car2",
        new PoseKey(0f, Vector3.Zero, Vector3.Zero),
        new PoseKey(1f, new Vector3(2, 0, 0), new Vector3(0, 90, 0)),
        new PoseKey(1.5f, new Vector3(2, 0, -4), new Vector3(0, 90, 0)));

    /// <summary>
    /// At 1.25 s the time is halfway through the half-second between the last two keys, so z is
    /// half of -4. At 0.25 s a quarter of the first move gives x 0.5 and yaw 22.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)]     // before the first key: the first pose
    [InlineData(0.25f, 0.5f, 0f, 22.5f)]
    [InlineData(1f, 2f, 0f, 90f)]     // on a key
    [InlineData(1.25f, 2f, -2f, 90f)]
    [InlineData(9f, 2f, -4f, 90f)]    // after the end: the last pose
    public void A_clip_moves_linearly_between_its_keys(float time, float x, float z, float yaw)
    {
        Swerve.Sample(time, out var position, out var euler);
        Assert.Equal(new Vector3(x, 0, z), position);
        Assert.Equal(new Vector3(0, yaw, 0), euler);
    }

    [Fact]
    public void Playing_a_clip_again_restarts_it_and_the_end_holds_the_last_pose()
    {
        var rt = new Runtime();
        // A frame of 1/64 s is exact in binary, so 32 frames add up to exactly 0.5 s and positions
        // can be compared without a tolerance.
        var step = new FrameStepper(rt, 64);
        var car = rt.CreateObject("car");
        var player = car.AddComponent<AnimationPlayer>();
        player.AddClip(Swerve);

        player.Play("Car2");
        step.Frames(32);
        Assert.Equal(new Vector3(1, 0, 0), car.Transform.LocalPosition);
        Assert.Equal(45f, car.Transform.LocalEulerAngles.Y, 3);

        player.Play("Car2");
        Assert.Equal(2, player.PlayCount);
        // A quarter second from a fresh start gives x 0.5; had the clip gone on from 0.5 s, x
        // would be 1.5.
        step.Frames(16);
        Assert.Equal(new Vector3(0.5f, 0, 0), car.Transform.LocalPosition);

        // Another 1.56 s runs well past the clip's 1.5 s end.
        step.Frames(100);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2, 0, -4), car.Transform.LocalPosition);
    }

    [Fact]
    public void An_unknown_clip_logs_a_line_and_plays_nothing()
    {
        var sink = new MemoryLogSink();
        var rt = new Runtime(log: new GameLog(sink));
        var player = rt.CreateObject("car").AddComponent<AnimationPlayer>();
        player.AddClip(Swerve);

        player.Play("Car22");

        // The line names both the clip and the object, and a failed request does not raise the
        // play count.
        Assert.Equal(new[] { "Animation clip 'Car22' is not on 'car'." }, sink.Lines);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.PlayCount);
    }

    /// <summary>
    /// Leaves the start size for the caller to set. The object sits at z = 5, which the direction
    /// check in the emission test relies on.
    /// </summary>
    static (Runtime rt, FrameStepper step, ParticleEmitter fire) Exhaust(int seed = 0)
    {
        var rt = new Runtime(seed: seed);
        var go = rt.CreateObject("fire");
        go.Transform.LocalPosition = new Vector3(0, 1, 5);
        return (rt, new FrameStepper(rt, 60), go.AddComponent(new ParticleEmitter { Rate = 60f, Lifetime = 0.25f, Speed = 6f }));
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.3f, 14, 16)] // 60 a second living a quarter second: about 15 out at once
    public void An_exhaust_emits_only_with_a_start_size(float startSize, int fewest, int most)
    {
        var (_, step, fire) = Exhaust();
        fire.StartSize = startSize;
        // Half a second is twice the lifetime, so by then births and deaths balance; the range of
        // 14 to 16 allows for a particle right at its end.
        step.Frames(30);

        Assert.InRange(fire.Live.Length, fewest, most);
        foreach (var p in fire.Live)
        {
            Assert.Equal(startSize, p.Size);
            Assert.True(p.Position.Z <= 5f); // out of the back of the exhaust
            Assert.InRange(p.Age, 0f, 0.25f);
        }
    }

    [Fact]
    public void Particles_die_out_after_the_flame_is_turned_off_and_vanish_when_the_object_is_hidden()
    {
        var (_, step, fire) = Exhaust();
        fire.StartSize = 0.3f;
        step.Frames(30);
        fire.StartSize = 0f;
        // Ten frames are 0.17 s, less than the 0.25 s lifetime; ten more make 0.33 s, when the
        // last particle must be gone.
        step.Frames(10);
        Assert.NotEqual(0, fire.Live.Length); // the ones already out live their time
        step.Frames(10);
        Assert.Equal(0, fire.Live.Length);

        fire.StartSize = 0.3f;
        step.Frames(10);
        fire.GameObject.SetActive(false);
        step.Frame();
        Assert.Equal(0, fire.Live.Length);
    }

    [Fact]
    public void Particles_leave_the_games_random_sequence_untouched()
    {
        var (rt, step, fire) = Exhaust(seed: 7);
        fire.StartSize = 0.3f;
        step.Frames(30);
        // If the emitter drew from the game's generator, the runtime would be ahead of this fresh
        // one with the same seed and the draws would differ.
        var reference = new GameRandom(7);
        for (int i = 0; i < 5; i++) Assert.Equal(reference.Range(0, 1000), rt.Random.Range(0, 1000));
    }
}
