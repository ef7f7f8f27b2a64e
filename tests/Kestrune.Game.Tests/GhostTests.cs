using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

/// <summary>The day's road and its ghost: the best ride of the day rides along, seen and counted, and changes nothing.</summary>
public class GhostTests
{
    const int Day = 20261224;

    /// <summary>A ride on the day's road: steering a little each way, the boost held for <paramref name="boostSeconds"/>, then into the wall.</summary>
    static RideRecord DailyRide(float boostSeconds, RideRecord? ghost = null)
    {
        var g = new ReplayGame(60);
        g.Replays.DailySeed = Day;
        g.Replays.Ghost = ghost;
        g.Runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);
        float tilt = 0.1f;
        g.Stepper.BeforeTick = rt => rt.Input.AccelerationX = tilt;
        g.Seconds(1f);
        tilt = -0.1f;
        g.Control("Boost").SetHeld(HoldSource.Keyboard, true);
        g.Seconds(boostSeconds);
        g.Control("Boost").SetHeld(HoldSource.Keyboard, false);
        tilt = -1f;
        return g.RideToTheEnd();
    }

    /// <summary>The record played back on the day's road, with or without a ghost: its end, the random draws it made, and whether a ghost was seen.</summary>
    static (RideRecord End, long Draws, bool GhostSeen) PlayBack(RideRecord record, RideRecord? ghost)
    {
        var g = new ReplayGame(144, new ReplayPlayer(record), seed: 1);
        g.Replays.Ghost = ghost;
        g.Runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);
        bool seen = false;
        var bike = g.Runtime.Find(GhostBuilder.GhostName)!;
        Assert.True(g.Stepper.Until(() =>
        {
            seen |= bike.ActiveInHierarchy;
            return g.Replays.LastRecord is not null;
        }, 60 * 144));
        return (g.Replays.LastRecord!, g.Runtime.Random.Draws, seen);
    }

    [Fact]
    public void A_ghost_changes_not_one_random_draw_or_collision_of_the_ride_it_rides_in()
    {
        var slow = DailyRide(boostSeconds: 0.5f);
        var fast = DailyRide(boostSeconds: 2.5f);
        Assert.True(slow.Daily && slow.Seed == Day && slow.Track.Count > 10);

        var alone = PlayBack(slow, ghost: null);
        Assert.Null(ReplayCheck.Mismatch(slow, alone.End));
        Assert.False(alone.GhostSeen);
        // its own ghost rides exactly where the bike does; the other day's best crosses its line
        foreach (var ghost in new[] { slow, fast })
        {
            var beside = PlayBack(slow, ghost);
            Assert.True(beside.GhostSeen);
            Assert.Null(ReplayCheck.Mismatch(slow, beside.End));
            Assert.Equal(alone.Draws, beside.Draws);
            Assert.Equal(alone.End.Digest, beside.End.Digest);
        }
    }

    [Fact]
    public void The_ghost_of_the_day_rides_ahead_where_its_ride_went_and_its_score_shows_under_the_score()
    {
        var best = DailyRide(boostSeconds: 2.5f);
        var decoded = RideRecord.TryDecode(best.Encode(), out _)!;
        Assert.Equal(best.Track, decoded.Track);

        var g = new ReplayGame(60);
        g.Replays.DailySeed = Day;
        g.Replays.Ghost = decoded;
        g.Runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);
        g.Seconds(2.5f);
        var ghost = g.Runtime.Find(GhostBuilder.GhostName)!;
        // the ghost boosted from its first second: it is ahead, down the road (towards -z) in the rig
        Assert.True(ghost.ActiveInHierarchy);
        Assert.InRange(ghost.Transform.LocalPosition.Z, -60f, -10f);
        Assert.Null(ghost.GetComponent<Collider>());
        Assert.Equal($"TODAY'S BEST {best.Score}", g.Runtime.Find(GhostRider.HudName)!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Daily_road_in_the_menu_rides_the_day_s_road_and_Play_an_ordinary_one()
    {
        var g = new ReplayGame(60);
        g.Runtime.Scenes.LoadNow(MainMenuBuilder.SceneName);
        g.Seconds(0.2f);
        g.Control("Daily").Click();
        Assert.True(g.Stepper.Until(() => g.Runtime.Scenes.ActiveName == GameSceneBuilder.SceneName, 120));
        g.Seconds(0.1f);
        Assert.Equal(DailyRoad.Today(), g.Runtime.Random.Seed);
        Assert.Equal("DAILY ROAD", g.Runtime.Find(GhostRider.HudName)!.GetComponentInChildren<Text>()!.Content);

        g.Control("Pause").Click();
        g.Control("Menu").Click();
        Assert.True(g.Stepper.Until(() => g.Runtime.Scenes.ActiveName == MainMenuBuilder.SceneName, 120));
        g.Seconds(0.2f);
        g.Control("Play").Click();
        Assert.True(g.Stepper.Until(() => g.Runtime.Scenes.ActiveName == GameSceneBuilder.SceneName, 120));
        g.Seconds(0.1f);
        Assert.NotEqual(DailyRoad.Today(), g.Runtime.Random.Seed);
        Assert.False(g.Runtime.Find(GhostRider.HudName)!.ActiveSelf);
    }

    [Theory]
    [InlineData(2026, 12, 24, 20261224)]
    [InlineData(2027, 1, 1, 20270101)]
    public void The_day_s_road_is_named_by_its_date(int year, int month, int day, int seed) =>
        Assert.Equal(seed, DailyRoad.SeedFor(new DateOnly(year, month, day)));
}
