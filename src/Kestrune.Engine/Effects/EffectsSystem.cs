namespace Kestrune.Engine;

/// <summary>Advances animation players and particle emitters on scaled time; at time scale 0 both stand still.</summary>
public sealed class EffectsSystem
{
    // particles have their own generator: the game's shared one must see only the game's draws
    const int ParticleSeed = 0x5EED;

    readonly List<AnimationPlayer> players = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly System.Random particleRandom = new(ParticleSeed);

    internal EffectsSystem(Runtime runtime) { }

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    internal void Add(AnimationPlayer p) => players.Add(p);
    internal void Remove(AnimationPlayer p) => players.Remove(p);
    internal void Add(ParticleEmitter e) => emitters.Add(e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    internal void Advance(float scaledSeconds)
    {
        if (scaledSeconds <= 0f) return;
        for (int i = 0; i < players.Count; i++) players[i].Advance(scaledSeconds);
        for (int i = 0; i < emitters.Count; i++) emitters[i].Advance(scaledSeconds, particleRandom);
    }
}
