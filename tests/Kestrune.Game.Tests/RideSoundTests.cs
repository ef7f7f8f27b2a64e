/*
 * Checks the sounds of the ride, the menu and the shop through the state of their audio sources:
 * playing, pitch, gain, play count and mixed level. RideSoundTests builds the whole game scene in
 * its constructor, which xUnit runs anew for each test, and then works it through buttons, the
 * score script and preferences. MixTests sets up its own runtime where it needs a scene, and tests
 * the volume arithmetic on PlayerSettings alone. A change is followed by at least one stepped
 * frame where a script has to react to it before the sources are read.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The ride's sound in the assembled game scene: engine, wind, whoosh and chime.</summary>
public sealed class RideSoundTests
{
    readonly Runtime runtime;
    readonly FrameStepper stepper;

    /// <summary>
    /// The order matters: FreshAppRun comes before the runtime exists, and the menu is loaded and
    /// run for a frame before the game scene replaces it.
    /// </summary>
    public RideSoundTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(seed: 11);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        new FrameStepper(runtime).Frames(1);
        runtime.Scenes.LoadNow("GameScene");
        // the rider can't crash: these tests listen, they don't dodge
        runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        stepper = new FrameStepper(runtime);
        // Two frames let the scene's scripts start their sources before a test takes its first
        // readings.
        stepper.Frames(2);
    }

    AudioSource Source(string name) => runtime.Find(name)!.Require<AudioSource>();
    Button Boost => runtime.Find("Boost")!.Require<Button>();

    [Fact]
    public void Engine_and_wind_rise_with_the_world_speed_and_jump_while_boosting()
    {
        var idle = Source("BikeIdleSound");
        var ride = Source("BikeSound");
        var wind = Source("WindSound");
        // The sources change in place, so the resting values are copied out now to compare against
        // later.
        float idlePitch = idle.Pitch, idleGain = idle.Gain, windGain = wind.Gain;
        Assert.True(wind.IsPlaying);

        Boost.SetHeld(HoldSource.Script, true);
        stepper.Frames(2);
        Assert.True(ride.IsPlaying);
        Assert.True(ride.Pitch > 0.9f && idle.Pitch > idlePitch, $"boost pitch {ride.Pitch}");
        Assert.True(ride.Gain > idleGain && wind.Gain > windGain);
        // Kept for the last assertion: this boost runs at a world speed of 25 + 20 = 45, the later
        // one at 35 + 20 = 55.
        float boosted = ride.Pitch;

        Boost.SetHeld(HoldSource.Script, false);
        // The extra 0.1 s puts the reading past the second step rather than on it. Each step adds
        // 5, hence StartSpeed + 10 below.
        stepper.Seconds(CameraMovement.SpeedStepInterval * 2f + 0.1f); // two speed steps
        Assert.Equal(CameraMovement.StartSpeed + 10f, CameraMovement.Speed);
        Assert.True(idle.Pitch > idlePitch && idle.Gain > idleGain && wind.Gain > windGain);

        Boost.SetHeld(HoldSource.Script, true);
        stepper.Frames(2);
        Assert.True(ride.Pitch > boosted, "a boost at a higher step sounds higher");
    }

    [Fact]
    public void A_speed_step_chimes_and_the_boost_does_not()
    {
        // A boost raises the world speed as well, so a chime tied to any rise in speed would
        // already count here.
        var chime = Source("ChimeSound");
        Boost.SetHeld(HoldSource.Script, true);
        stepper.Frames(3);
        Boost.SetHeld(HoldSource.Script, false);
        stepper.Frames(3);
        Assert.Equal(0, chime.PlayCount);

        // Only eight frames have run since the boost was first pressed, far less than an interval,
        // so each wait of one interval crosses exactly one step.
        stepper.Seconds(CameraMovement.SpeedStepInterval);
        Assert.Equal(1, chime.PlayCount);
        Boost.SetHeld(HoldSource.Script, true); // a step that comes while boosting chimes too
        stepper.Seconds(CameraMovement.SpeedStepInterval);
        Assert.Equal(2, chime.PlayCount);
    }

    [Fact]
    public void A_close_car_whooshes_once_as_it_comes_near()
    {
        var whoosh = Source("WhooshSound");
        var score = ScoreManager.Instance!;
        // Showing the face starts the whoosh once, however many frames it stays up. Hiding it for
        // a frame arms the sound again, so the second showing brings the count to 2.
        score.ShowScareFace();
        stepper.Frames(5);
        Assert.Equal(1, whoosh.PlayCount);
        score.HideScareFace();
        stepper.Frames(1);
        score.ShowScareFace();
        stepper.Frames(1);
        Assert.Equal(2, whoosh.PlayCount);
    }

    [Fact]
    public void The_sound_switch_silences_every_ride_sound_and_a_pause_stops_the_wind()
    {
        runtime.Preferences.SetInt(PreferenceKeys.SoundStatus, 0);
        stepper.Frames(1);
        // The scare and a full step interval set off the whoosh and the chime while the switch is
        // off, so the loop below covers the one-off sounds and not just the steady ones.
        ScoreManager.Instance!.ShowScareFace();
        stepper.Seconds(CameraMovement.SpeedStepInterval);
        // the click keeps its volume but its button never plays it with the switch off
        foreach (var source in runtime.Audio.Sources)
            if (source.GameObject.Name != "ClickSound")
                Assert.True(runtime.Audio.LevelOf(source) == 0f, $"{source.GameObject.Name} still sounds");

        runtime.Preferences.SetInt(PreferenceKeys.SoundStatus, 1);
        stepper.Frames(1);
        Assert.True(runtime.Audio.LevelOf(Source("WindSound")) > 0f);

        // The switch is judged by the mixed level, but the pause by IsPlaying: pausing has to stop
        // the wind, not merely turn it down.
        runtime.Find("Pause")!.Require<Button>().Click();
        stepper.Frames(2);
        Assert.False(Source("WindSound").IsPlaying);
        runtime.Find("Resume")!.Require<Button>().Click();
        stepper.Frames(2);
        Assert.True(Source("WindSound").IsPlaying);
    }
}

/// <summary>The menu's music and the volume settings over every source.</summary>
public sealed class MixTests
{
    [Fact]
    public void Menu_music_plays_on_the_music_volume_and_the_switch_silences_it()
    {
        SceneFixture.FreshAppRun();
        var runtime = new Runtime(seed: 2);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        var stepper = new FrameStepper(runtime);
        stepper.Frames(2);
        var music = runtime.Find("MenuMusic")!.Require<AudioSource>();
        var click = runtime.Find("ClickSound")!.Require<AudioSource>();
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(AudioBus.Music, music.Bus);

        // The two buses get different volumes, so a source that followed the wrong one would show
        // at once.
        runtime.Audio.MusicVolume = 0.25f;
        runtime.Audio.EffectsVolume = 0.5f;
        Assert.Equal(0.25f, runtime.Audio.LevelOf(music));
        Assert.Equal(0.5f, runtime.Audio.LevelOf(click));

        runtime.Find("Sound")!.Require<Button>().Click(); // off
        stepper.Frames(1);
        Assert.Equal(0f, runtime.Audio.LevelOf(music));
    }

    [Fact]
    public void The_shop_plays_the_music_loop_too()
    {
        SceneFixture.FreshAppRun();
        var runtime = new Runtime(seed: 2);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        new FrameStepper(runtime).Frames(1);
        runtime.Scenes.LoadNow("BikeShop2");
        new FrameStepper(runtime).Frames(2);
        var music = runtime.Find("ShopMusic")!.Require<AudioSource>();
        Assert.True(music.IsPlaying && music.Loop && music.Bus == AudioBus.Music);
        // The very same clip object is expected, not just an equal one, so the shop has to use the
        // shared recipe.
        Assert.Same(SoundRecipes.Music, music.Clip);
    }

    /// <summary>
    /// In the second row 0.5 × 1 gives 0.5 for effects and 0.5 × 0.6 gives 0.3 for music. In the
    /// last, silent effects leave the music at full gain. The comparison uses five decimals because
    /// the products are rounded floats.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.6f, 0.5f, 0.3f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 1f)]
    public void Master_multiplies_both_buses(float master, float effects, float music, float effectsGain, float musicGain)
    {
        var player = new PlayerSettings { MasterVolume = master, EffectsVolume = effects, MusicVolume = music };
        Assert.Equal(effectsGain, player.EffectsGain, 5);
        Assert.Equal(musicGain, player.MusicGain, 5);
    }
}
