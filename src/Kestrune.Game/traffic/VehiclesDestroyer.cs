using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The traffic remover: a solid volume that destroys the cars and pairs that run into it.</summary>
public sealed class VehiclesDestroyer : Script
{
}
