using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The last crash, again: the last five seconds of riding played back at half speed from a chase
/// camera behind the bike that keeps the car or the wall it hit in the picture, then back to the
/// game-over screen. Escape (or the Back control) ends it early. The world stands still at a game
/// over, so the replay only puts each kept pose back in its place, tick by tick, and at the end
/// leaves everything exactly as the crash left it. Lives on the replay's own screen, which is
/// active only while it plays.
/// </summary>
public sealed class CrashReplay : Script
{
    public const float PlaybackSpeed = 0.5f;
    /// <summary>Real seconds the crash itself stays in view from the chase camera before the game-over screen comes back.</summary>
    public const float HoldSeconds = 1f;
    /// <summary>Where the camera rides: above and behind the bike, a little aside from what it hit.</summary>
    static readonly Vector3 ChaseOffset = new(0f, 2.6f, 8f);
    const float AsideFactor = 0.45f;
    const float MaxAside = 3f;
    /// <summary>A car this close to the bike at the end is the one it hit; else the nearer wall was.</summary>
    const float HitReach = 6f;
    const float WallLookAhead = 6f;
    /// <summary>The camera looks this far above the point half way between the bike and what it hit.</summary>
    static readonly Vector3 LookAbove = new(0f, 0.8f, 0f);
    /// <summary>Something not yet on the road in a kept sample waits out of sight, far behind.</summary>
    static readonly Vector3 OutOfSight = new(0f, 0f, 10_000f);

    RideReplays? replays;
    /// <summary>The app run's replays, set by the scene's builder; made here only for a script built without them (one holds a 1.5 MB pose ring).</summary>
    public RideReplays Replays { get => replays ??= new(); set => replays = value; }
    public GameObject? GameOverScreen;
    public GameObject? Camera;
    public GameObject? Bike;
    public GameObject? WallLeft, WallRight;
    public CameraMovement? Movement;
    /// <summary>Takes the focus back on the game-over screen.</summary>
    public Button? ReplayButton;

    PoseRing.Pose[] final = [];
    // the scripts of what is replayed are held while it plays, so nothing steers, turns or wraps under it
    readonly List<Script> held = new();
    Transform? hit;
    Vector3 cameraPosition;
    Quaternion cameraRotation;
    float elapsed;

    public bool Playing { get; private set; }

    public void Begin()
    {
        var ring = Replays.Poses;
        if (Playing || ring.Count < 2) return;
        final = ring.Sample(ring.Count - 1).ToArray();
        hit = FindHit();
        HoldScripts();
        if (Camera is not null)
        {
            cameraPosition = Camera.Transform.LocalPosition;
            cameraRotation = Camera.Transform.LocalRotation;
        }
        GameOverScreen?.SetActive(false);
        GameObject.SetActive(true);
        elapsed = 0f;
        Playing = true;
        Show(0f);
    }

    protected override void OnUpdate()
    {
        if (!Playing) return;
        elapsed += Time.UnscaledDeltaTime;
        int last = Replays.Poses.Count - 1;
        float at = elapsed * PlaybackSpeed * TickClock.TicksPerSecond;
        if (at < last) Show(at);
        else if (elapsed < last / (PlaybackSpeed * TickClock.TicksPerSecond) + HoldSeconds) Show(last);
        else End();
    }

    public void End()
    {
        if (!Playing) return;
        Playing = false;
        foreach (var p in final) Put(p.Transform, p.Position, p.Rotation);
        Movement?.ShowCrashParts(crashed: true);
        foreach (var script in held)
            if (script.IsAlive) script.Enabled = true;
        held.Clear();
        if (Camera is not null)
        {
            Camera.Transform.LocalPosition = cameraPosition;
            Camera.Transform.LocalRotation = cameraRotation;
        }
        GameObject.SetActive(false);
        GameOverScreen?.SetActive(true);
        if (ReplayButton is not null) Runtime.Ui.Focus(ReplayButton);
    }

    /// <summary>The world at <paramref name="at"/> samples from the oldest kept, between two samples blended.</summary>
    void Show(float at)
    {
        var ring = Replays.Poses;
        int age = (int)at;
        float blend = at - age;
        foreach (var p in final) Put(p.Transform, p.Position + OutOfSight, p.Rotation);
        var sample = ring.Sample(age);
        var next = ring.Sample(Math.Min(age + 1, ring.Count - 1));
        for (int i = 0; i < sample.Length; i++)
        {
            var p = sample[i];
            if (!p.Transform.GameObject.IsAlive) continue;
            var position = p.Position;
            var rotation = p.Rotation;
            if (Find(next, p.Transform, i) is { } q)
            {
                position = Vector3.Lerp(position, q.Position, blend);
                rotation = Quaternion.Slerp(rotation, q.Rotation, blend);
            }
            Put(p.Transform, position, rotation);
        }
        // the rider goes down half way into the crash tick
        Movement?.ShowCrashParts(crashed: age + blend >= ring.Count - 1.5f);
        Chase();
    }

    void HoldScripts()
    {
        held.Clear();
        foreach (var p in final)
            foreach (var c in p.Transform.GameObject.Components)
                if (c is Script { Enabled: true } script)
                {
                    script.Enabled = false;
                    held.Add(script);
                }
    }

    static PoseRing.Pose? Find(ReadOnlySpan<PoseRing.Pose> sample, Transform t, int hint)
    {
        if (hint < sample.Length && sample[hint].Transform == t) return sample[hint];
        foreach (var p in sample)
            if (p.Transform == t) return p;
        return null;
    }

    static void Put(Transform t, Vector3 position, Quaternion rotation)
    {
        if (!t.GameObject.IsAlive) return;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
    }

    Transform? FindHit()
    {
        if (Bike is null) return null;
        var at = Bike.Transform.Position;
        Transform? nearest = null;
        float best = HitReach;
        foreach (var p in final)
        {
            if (p.Transform.GameObject.Tag != Tags.Car || !p.Transform.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(p.Transform.Position, at);
            if (d < best)
            {
                best = d;
                nearest = p.Transform;
            }
        }
        if (nearest is not null) return nearest;
        var left = WallLeft?.Transform;
        var right = WallRight?.Transform;
        if (left is null || right is null) return left ?? right;
        return Vector3.Distance(left.Position, at) < Vector3.Distance(right.Position, at) ? left : right;
    }

    /// <summary>Behind and above the bike, stepped aside from what it hit, looking between the two.</summary>
    void Chase()
    {
        if (Camera is null || Bike is null) return;
        var bike = Bike.Transform.Position;
        var other = hit?.Position ?? bike;
        // a wall is as long as the road: the camera looks at the stretch of it just ahead of the bike
        if (hit is not null && hit.GameObject.Tag == Tags.Walls) other = new Vector3(other.X, bike.Y, bike.Z - WallLookAhead);
        float aside = Math.Clamp((bike.X - other.X) * AsideFactor, -MaxAside, MaxAside);
        var eye = bike + ChaseOffset + new Vector3(aside, 0f, 0f);
        var look = Vector3.Lerp(bike, new Vector3(other.X, bike.Y, other.Z), 0.5f) + LookAbove - eye;
        float yaw = MathF.Atan2(look.X, look.Z) * Rotation.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(-look.Y / look.Length(), -1f, 1f)) * Rotation.Rad2Deg;
        Camera.Transform.Position = eye;
        Camera.Transform.WorldRotation = Rotation.FromEuler(pitch, yaw, 0f);
    }
}
