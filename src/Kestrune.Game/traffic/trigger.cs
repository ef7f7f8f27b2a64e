using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Scenery trigger: the first touch of the bike swings one object.</summary>
public sealed class trigger : Script
{
    public GameObject ob = null!;
    public bool check;
}
