using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>One live particle of an emitter.</summary>
public struct Particle
{
    /// <summary>Position in the world.</summary>
    public Vector3 Position;
    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since the particle was born.</summary>
    public float Age;
    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;
    /// <summary>Size in world units now.</summary>
    public float Size;
}

/// <summary>Simple billboards: emitted at a rate, drifting, fading out; simulated headless too.</summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>Particles born per second.</summary>
    public float Rate = 2f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 2f;
    /// <summary>Starting speed in world units per second.</summary>
    public float Speed = 0.5f;
    /// <summary>Starting size in world units.</summary>
    public float Size = 0.3f;
    /// <summary>Size gained per second.</summary>
    public float SizeGrowth = 0.5f;
    /// <summary>Main direction of travel, in the emitter's local axes.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>How far each particle's direction strays at random from <see cref="Direction"/>.</summary>
    public float Spread = 0.4f;
    /// <summary>Colour of the billboards.</summary>
    public Color Color = Color.White;
    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles = 64;

    /// <summary>Text drawn on each billboard ("Z"), or null for a soft dot.</summary>
    public string? Glyph;

    /// <summary>Whether new particles are born; living ones play out either way.</summary>
    public bool Emitting = true;

    Particle[] particles = new Particle[64];
    int count;
    float carry;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>How many particles live.</summary>
    public int ParticleCount => count;

    /// <summary>Drops every particle at once.</summary>
    public void Clear() { count = 0; carry = 0; }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = DeltaTime;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles[i] = particles[--count]; continue; }
            p.Position += p.Velocity * dt;
            p.Size += SizeGrowth * dt;
            i++;
        }
        if (!Emitting) return;
        carry += Rate * dt;
        // Most frames give birth to nothing: the emitter's placement is looked up only for a birth.
        if (carry < 1f) return;
        var rnd = Runtime.Random;
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction);
        while (carry >= 1f)
        {
            carry -= 1f;
            if (count >= MaxParticles) continue;
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            var jitter = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) * Spread;
            particles[count++] = new Particle { Position = origin, Velocity = (dir + jitter) * Speed, Lifetime = Lifetime, Size = Size };
        }
    }

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        particles = new Particle[System.Math.Max(4, MaxParticles)];
        count = 0;
    }

    internal override void EngineEnable() => Runtime.Rendering.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Rendering.Remove(this);
}
