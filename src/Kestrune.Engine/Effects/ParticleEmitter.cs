using System.Numerics;

namespace Kestrune.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Size;
    public Rgba Color;
}

/// <summary>
/// Emits small glowing particles (exhaust fire) from its object's world position along the object's
/// own −z axis. A start size of 0 emits nothing; particles already out live their time. Particles
/// live in a fixed pool; when it is full, new ones wait for room.
/// </summary>
public sealed class ParticleEmitter : Component
{
    Particle[] pool = Array.Empty<Particle>();
    int count;
    float owed; // particles due but not yet emitted, a fraction carried between frames

    public float StartSize { get; set; }
    public Rgba StartColor { get; set; } = Rgba.Hex(0xFFB030);
    public Rgba EndColor { get; set; } = Rgba.Hex(0xFF3010, 0);
    /// <summary>Particles per second.</summary>
    public float Rate { get; set; } = 60f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.25f;
    /// <summary>Speed along the object's own −z axis (backwards out of an exhaust), units per second.</summary>
    public float Speed { get; set; } = 6f;
    /// <summary>Random sideways share of the speed, so the flame fans out a little.</summary>
    public float Spread { get; set; } = 0.15f;
    /// <summary>Most particles alive at once.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>The particles alive now, for drawing.</summary>
    public ReadOnlySpan<Particle> Live => pool.AsSpan(0, count);

    internal void Advance(float dt, System.Random random)
    {
        if (!IsActiveAndEnabled || !GameObject.IsAlive)
        {
            count = 0;
            owed = 0f;
            return;
        }
        AgeParticles(dt);
        if (StartSize <= 0f || Rate <= 0f)
        {
            owed = 0f;
            return;
        }
        if (pool.Length != Capacity) Resize();
        // a long frame never owes more than the pool can take
        owed = MathF.Min(owed + Rate * dt, pool.Length);
        if (owed < 1f) return;
        var origin = Transform.Position;
        var back = -Transform.Forward;
        while (owed >= 1f)
        {
            owed -= 1f;
            if (count == pool.Length) continue;
            var side = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (2f * Spread);
            pool[count++] = new Particle
            {
                Position = origin,
                Velocity = (back + side) * Speed,
                Age = 0f,
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    void AgeParticles(float dt)
    {
        float life = Lifetime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= life)
            {
                pool[i--] = pool[--count];
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Color = StartColor.Lerp(EndColor, p.Age / life);
        }
    }

    void Resize()
    {
        var next = new Particle[Math.Max(0, Capacity)];
        count = Math.Min(count, next.Length);
        Array.Copy(pool, next, count);
        pool = next;
    }

    internal override void OnAttached() => Runtime.Effects.Add(this);
    internal override void OnDetached() => Runtime.Effects.Remove(this);
}
