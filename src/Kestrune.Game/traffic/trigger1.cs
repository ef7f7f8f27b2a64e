using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Scenery trigger: every entry of the bike plays two animation clips.</summary>
public sealed class trigger1 : Script
{
    public AnimationPlayer? anim2;
    public AnimationPlayer? anim22;
    public GameObject r2 = null!;
    public GameObject r22 = null!;
}
