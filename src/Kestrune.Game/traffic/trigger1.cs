/*
 * At start it fetches an animation player from each of two objects, then on each entry of a
 * collider tagged Tags.Tk plays one clip on each.
 */
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Scenery trigger: every entry of the bike plays two animation clips.</summary>
public sealed class trigger1 : Script
{
    public AnimationPlayer? anim2;
    public AnimationPlayer? anim22;
    public GameObject r2 = null!;
    public GameObject r22 = null!;

    protected override void OnStart()
    {
        anim2 = r2.GetComponent<AnimationPlayer>();
        anim22 = r22.GetComponent<AnimationPlayer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.Tk) return;
        // Without a player its clip is skipped, but the log line is still written.
        anim2?.Play("Car2");
        Runtime.Log.Write("trigger2");
        anim22?.Play("Car22");
        Runtime.Log.Write("trigger22");
    }
}
