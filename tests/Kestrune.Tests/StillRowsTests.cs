using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Desktop;
using Kestrune.Engine;
using Raylib_cs;
using Transform = Kestrune.Engine.Transform;

namespace Kestrune.Tests;

/// <summary>Long rows of still scenery: which children the walk may pass over, and when what is kept is trusted.</summary>
public class StillRowsTests
{
    const float Fov = 60f, Aspect = 0.625f, Near = 0.1f, Far = 260f;

    /// <summary>
    /// A turned, moved group of 40 children along −z: posts (one solid), trees (a trunk and a crown above it,
    /// the crown scaled and turned), and now and then an empty group or a lamp whose head sits far off its pole.
    /// </summary>
    static (Runtime Runtime, Transform Group) Row()
    {
        var rt = new Runtime();
        var road = rt.CreateObject("road").Transform;
        road.LocalPosition = new Vector3(1f, 0f, 5f);
        road.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
        var group = rt.CreateObject("row").Transform;
        group.SetParent(road);
        group.LocalScale = new Vector3(1f, 1.5f, 1f);
        for (int k = 0; k < 40; k++)
        {
            var item = rt.CreateObject("item").Transform;
            item.SetParent(group);
            item.LocalPosition = new Vector3(k % 2 == 0 ? 9f : -14f, 0f, -k * 12f);
            switch (k % 4)
            {
                case 0: Solid(item, Vector3.Zero, new Vector3(0.2f, 1f, 0.2f)); break;
                case 1:
                    Solid(item, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 2.4f, 0.4f));
                    Solid(item, new Vector3(0f, 4f, 0f), new Vector3(4f, 3f, 4f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                    break;
                case 2:
                    var pole = Solid(item, new Vector3(0f, 4f, 0f), new Vector3(0.2f, 8f, 0.2f));
                    // the head hangs far out over the road, under the pole's own (scaled) frame
                    Solid(pole, new Vector3(-30f, 0.5f, 0f), new Vector3(3f, 0.02f, 1f));
                    break;
                case 3: break;
            }
        }
        return (rt, group);
    }

    static Transform Solid(Transform parent, Vector3 position, Vector3 scale)
    {
        var t = parent.GameObject.Runtime.CreateObject("solid").Transform;
        t.SetParent(parent);
        t.LocalPosition = position;
        t.LocalScale = scale;
        t.GameObject.AddComponent<MeshRenderer>();
        return t;
    }

    static void Tick(Runtime rt) => rt.RunFrame(1f / 60f);

    /// <summary>Whether any solid under <paramref name="t"/> may show, by its own world matrix.</summary>
    static bool AnySolidMayShow(Transform t, in ViewVolume volume)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is not null && volume.MayShow(t.LocalToWorld)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnySolidMayShow(t.GetChild(i), volume)) return true;
        return false;
    }

    static ViewVolume Look(Vector3 eye, float yawDegrees, float pitchDegrees = 0f, float rollDegrees = 0f) =>
        new(eye, Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f),
            Fov, Aspect, Near, Far);

    public static TheoryData<string, Vector3, float, float, float> Views => new()
    {
        { "down the row", new Vector3(0f, 2f, -100f), 180f, 0f, 0f },
        { "back along it", new Vector3(0f, 2f, -100f), 0f, 0f, 0f },
        { "across it", new Vector3(0f, 2f, -200f), 90f, 0f, 0f },
        { "steeply down", new Vector3(0f, 40f, -250f), 180f, 70f, 0f },
        { "up at the sky", new Vector3(0f, 2f, -150f), 180f, -60f, 0f },
        { "rolled", new Vector3(3f, 1f, -50f), 180f, 5f, 30f },
        { "from far off", new Vector3(0f, 5f, 300f), 180f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_child_is_passed_over_only_when_none_of_its_solids_may_show(string view, Vector3 eye, float yaw, float pitch, float roll)
    {
        var (rt, group) = Row();
        var rows = new StillRows();
        var world = group.LocalToWorld;
        Assert.Null(rows.For(group, world, rt.Time.FrameCount)); // new: walked child by child
        Tick(rt);
        var row = rows.For(group, world, rt.Time.FrameCount);
        Assert.NotNull(row);
        var volume = Look(eye, yaw, pitch, roll);
        int passed = 0, shown = 0;
        for (int i = 0; i < group.ChildCount; i++)
        {
            bool mayShow = AnySolidMayShow(group.GetChild(i), volume);
            if (mayShow) shown++;
            if (row!.Outside(i, volume))
            {
                passed++;
                Assert.False(mayShow, $"{view}: child {i} passed over though a solid of it may show");
            }
        }
        // the rows only pay when they leave a good share out: most views see a few of the 40
        if (view is "down the row" or "across it" or "from far off") Assert.True(passed > 10, $"{view}: only {passed} of 40 passed over ({shown} may show)");
    }

    public static TheoryData<string> Changes => new()
    {
        "an item moved", "a part of an item moved", "an item scaled", "an item turned", "a part added",
        "particles added", "the group moved", "the road under it moved",
    };

    /// <summary>
    /// A child far behind the eye, passed over, is brought into view; in the tick of the change the row is
    /// not trusted (its poses are blended between ticks), and from the next tick on it holds the new place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_the_group_is_seen_at_once_and_learnt_a_tick_later(string change)
    {
        var (rt, group) = Row();
        var rows = new StillRows();
        var volume = Look(new Vector3(0f, 2f, 0f), 180f);
        rows.For(group, group.LocalToWorld, rt.Time.FrameCount);
        Tick(rt);
        const int far = 36; // a post, about 430 behind the far plane
        Assert.True(rows.For(group, group.LocalToWorld, rt.Time.FrameCount)!.Outside(far, volume));

        var item = group.GetChild(far);
        var ahead = new Vector3(9f, 0f, -40f);
        switch (change)
        {
            case "an item moved": item.LocalPosition = ahead; break;
            case "a part of an item moved": item.GetChild(0).LocalPosition = ahead - item.LocalPosition; break;
            case "an item scaled": item.LocalScale = new Vector3(1f, 1f, 1f); item.GetChild(0).LocalScale = new Vector3(0.2f, 1f, 900f); break;
            case "an item turned": item.GetChild(0).LocalPosition = new Vector3(0f, 0f, -400f); item.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "a part added": Solid(item, ahead - item.LocalPosition, Vector3.One); break;
            case "particles added": item.GameObject.AddComponent<ParticleEmitter>(); break;
            case "the group moved": group.LocalPosition = new Vector3(0f, 0f, 400f); break;
            case "the road under it moved": group.Parent!.LocalPosition = new Vector3(21f, 0f, 405f); break;
        }
        var world = group.LocalToWorld;
        // a second frame in the same tick still draws blended poses
        Assert.Null(rows.For(group, world, rt.Time.FrameCount));
        Assert.Null(rows.For(group, world, rt.Time.FrameCount));
        Tick(rt);
        var row = rows.For(group, world, rt.Time.FrameCount);
        Assert.NotNull(row);
        Assert.False(row!.Outside(far, volume), $"{change}: the child is still passed over");
    }

    [Fact]
    public void A_row_that_changes_every_tick_is_never_trusted_and_a_destroyed_groups_row_is_let_go()
    {
        var (rt, group) = Row();
        var rows = new StillRows();
        for (int t = 0; t < 5; t++)
        {
            group.GetChild(3).LocalPosition += Vector3.UnitX;
            Assert.Null(rows.For(group, group.LocalToWorld, rt.Time.FrameCount));
            Tick(rt);
        }
        rt.Destroy(group.GameObject);
        Tick(rt);
        var (_, next) = Row();
        rows.For(next, next.LocalToWorld, 0);
        Assert.Equal(1, rows.Count);
    }

    /// <summary>
    /// The renderer with a long row of posts: the same solids are drawn once it trusts the row as before,
    /// a post brought from far behind into view is drawn in the very frame of the move and in the ticks after
    /// it, and the same pixels come out.
    /// </summary>
    [DisplayFact]
    public void The_walk_draws_what_it_drew_before_and_a_post_brought_into_view_at_once()
    {
        const int width = 600, height = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "still rows test");
        try
        {
            var rt = new Runtime(seed: 1);
            var camera = rt.CreateObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            camera.Transform.LocalEulerAngles = new Vector3(5f, 180f, 0f);
            camera.AddComponent<Camera>().Far = Far;
            var row = rt.CreateObject("Posts").Transform;
            for (int k = 0; k < 60; k++)
            {
                var post = Solid(row, new Vector3(k % 2 == 0 ? 4f : -4f, 0.5f, -6f * k), new Vector3(0.3f, 1f, 0.3f));
                post.GameObject.GetComponent<MeshRenderer>()!.Color = Rgba.Hex(0xE0E0E0);
            }
            using var renderer = new Renderer();
            (uint[] Pixels, int Drawn, int Skipped) Frame()
            {
                Raylib.BeginDrawing();
                renderer.DrawContents(rt);
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                return (ImagePixels.Take(image, width, height), renderer.LastDrawCount, renderer.LastSkippedCount);
            }
            var walked = Frame(); // the row is new: every post walked
            Tick(rt);
            var kept = Frame();
            Assert.True(walked.Drawn > 10 && walked.Skipped > 10, $"{walked.Drawn} drawn, {walked.Skipped} skipped");
            Assert.Equal((walked.Drawn, walked.Skipped), (kept.Drawn, kept.Skipped));
            Assert.True(walked.Pixels.SequenceEqual(kept.Pixels), "the picture changed once the row was kept");

            var last = row.GetChild(59); // 354 ahead, past the far plane
            last.LocalPosition = new Vector3(1f, 0.5f, -8f);
            var moved = Frame();
            Assert.Equal(kept.Drawn + 1, moved.Drawn);
            Tick(rt);
            Assert.Equal(kept.Drawn + 1, Frame().Drawn);
            Tick(rt);
            Assert.Equal(kept.Drawn + 1, Frame().Drawn);
        }
        finally { Raylib.CloseWindow(); }
    }
}
