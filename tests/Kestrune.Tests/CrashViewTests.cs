using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>The end of a run is seen: the crash pose stays in view while the game-over screen comes.</summary>
public class CrashViewTests
{
    /// <summary>The canvas point where a world point shows, with the ride's letterboxed view.</summary>
    static Vector2 OnCanvas(Runtime runtime, Vector3 world)
    {
        Assert.True(runtime.MainCamera!.TryProject(world, out var at, out _));
        return new Vector2((at.X + 1f) * 0.5f * 720f, (1f - at.Y) * 0.5f * 1152f);
    }

    /// <summary>Drawn pictures that cover the point, leaving out the light full-screen tint.</summary>
    static List<string> Covering(Runtime runtime, Vector2 point)
    {
        var drawn = new List<GameObject>();
        runtime.Ui.CollectDrawList(drawn);
        var found = new List<string>();
        foreach (var go in drawn)
        {
            if (go.GetComponent<Image>() is not { Enabled: true } image || image.Color.A < 100) continue;
            if (UiLayout.GetCanvasRect(go).Contains(point)) found.Add(go.Name);
        }
        return found;
    }

    [Fact]
    public void The_crashed_bike_and_the_road_ahead_of_it_stay_in_view_before_and_after_the_cards_come()
    {
        var ride = new DeviceRide();
        ride.Stepper.Frames(30);
        ride.Device.Keys[(int)Key.Right] = true;
        Assert.NotNull(ride.SecondsUntil(() => ride.Over));
        ride.Device.Keys[(int)Key.Right] = false;
        var screen = ride.Runtime.Find("GameOverScreen")!;
        var bike = ride.Find("Bike").Transform.Position;
        Vector3[] site = [bike, bike + new Vector3(0f, 1f, 0f), bike + new Vector3(2f, 0.5f, -6f), bike + new Vector3(-2f, 0.5f, -6f)];

        ride.Stepper.Seconds(GameOverReveal.BeatSeconds - 0.1f);
        Assert.True(screen.ActiveInHierarchy);
        Assert.False(ride.Shown("Restart"));
        foreach (var point in site) Assert.Empty(Covering(ride.Runtime, OnCanvas(ride.Runtime, point)));

        ride.Stepper.Seconds(0.2f);
        Assert.True(ride.Shown("Restart") && ride.Shown("NameField"));
        foreach (var point in site) Assert.Empty(Covering(ride.Runtime, OnCanvas(ride.Runtime, point)));
        Assert.Equal(0f, ride.Runtime.Time.Scale);

        // and the cards keep clear of a banner at the foot of the picture
        var banner = new RectF((720f - AdSize.Banner.Width) / 2f, 1152f - AdSize.Banner.Height, AdSize.Banner.Width, AdSize.Banner.Height);
        foreach (var part in new[] { "Card", "Buttons" })
            Assert.False(UiLayout.GetCanvasRect(screen.FindChild(part)!).Intersects(banner), $"{part} runs under the banner");
    }
}
