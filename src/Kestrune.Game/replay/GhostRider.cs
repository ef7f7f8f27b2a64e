using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// On the day's road, the best ride kept for the day rides along as a see-through bike: it follows
/// where that ride's bike was after as many moving ticks as this ride has had, placed in the rig by
/// how far ahead or behind it is. It has no collider and no script of its own and draws nothing from
/// the random generator: it touches nothing and changes nothing. The HUD shows its score next to
/// this ride's. Its script comes just after the recorder's, so both read the rig where the last
/// tick left it.
/// </summary>
public sealed class GhostRider : Script
{
    /// <summary>Further ahead or behind than this the ghost is lost in the haze and not drawn.</summary>
    const float InSight = 220f;
    public const string HudName = "GhostScore";

    RideReplays? replays;
    /// <summary>The app run's replays, set by the scene's builder; made here only for a script built without them (one holds a 1.5 MB pose ring).</summary>
    public RideReplays Replays { get => replays ??= new(); set => replays = value; }
    public RideRecorder? Recorder;
    public GameObject? Rig, Ghost, Hud;
    public Text? HudText;

    RideRecord? record;
    RoadDistance distance;
    int movingTicks;

    /// <summary>The record whose ghost rides here; null on an ordinary road or a first daily ride.</summary>
    public RideRecord? Record => record;

    protected override void OnStart()
    {
        bool daily = Recorder is { IsDaily: true };
        record = daily && Replays.Ghost is { Track.Count: > 0 } ghost ? ghost : null;
        Ghost?.SetActive(false);
        if (record is not null && Ghost?.GetComponent<ModelRenderer>() is { } look) look.Parts = GhostBike.Parts(record.BikeIndex);
        Hud?.SetActive(daily);
        if (HudText is not null && daily)
            HudText.Content = record is null ? "DAILY ROAD" : $"TODAY'S BEST {record.Score}";
    }

    protected override void OnUpdate()
    {
        if (record is null || Rig is null || Ghost is null || Time.DeltaTime <= 0f) return;
        distance.Update(Rig.Transform.LocalPosition.Z);
        var track = record.Track;
        float at = Math.Min(movingTicks++ / (float)RideRecord.TrackEvery, track.Count - 1);
        int i = (int)at;
        var a = track[i];
        var b = track[Math.Min(i + 1, track.Count - 1)];
        float t = at - i;
        float ahead = a.Distance + (b.Distance - a.Distance) * t - distance.Value;
        bool inSight = MathF.Abs(ahead) < InSight;
        if (Ghost.ActiveSelf != inSight) Ghost.SetActive(inSight);
        if (!inSight) return;
        Ghost.Transform.LocalPosition = new Vector3(a.X + (b.X - a.X) * t, 0f, -ahead);
        Ghost.Transform.LocalRotation = Rotation.FromEuler(0f, LerpAngle(a.Yaw, b.Yaw, t), LerpAngle(a.Roll, b.Roll, t));
    }

    static float LerpAngle(float from, float to, float t)
    {
        float gap = (to - from) % 360f;
        if (gap > 180f) gap -= 360f;
        if (gap < -180f) gap += 360f;
        return from + gap * t;
    }
}
