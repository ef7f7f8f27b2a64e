using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Switches the image on its object off and on every 0.2 s while attached.</summary>
public sealed class BlinkScript : Script
{
    public bool loop;
}
