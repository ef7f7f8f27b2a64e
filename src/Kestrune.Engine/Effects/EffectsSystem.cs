namespace Kestrune.Engine;

/// <summary>Advances animation players and particle emitters on scaled time.</summary>
public sealed class EffectsSystem
{
    internal EffectsSystem(Runtime runtime) { }

    internal void Advance(float scaledSeconds) { }
}
