using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>One live particle of an emitter.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>Simple billboards: emitted at a rate, drifting, fading out; simulated headless too.</summary>
public sealed class ParticleEmitter : Behaviour
{
    public float Rate = 2f;
    public float Lifetime = 2f;
    public float Speed = 0.5f;
    public float Size = 0.3f;
    public float SizeGrowth = 0.5f;
    public Vector3 Direction = Vector3.UnitY;
    public float Spread = 0.4f;
    public Color Color = Color.White;
    public int MaxParticles = 64;

    /// <summary>Text drawn on each billboard ("Z"), or null for a soft dot.</summary>
    public string? Glyph;

    public bool Emitting = true;

    Particle[] particles = new Particle[64];
    int count;
    float carry;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    public void Clear() { count = 0; carry = 0; }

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

    protected override void OnCloned(Component original)
    {
        particles = new Particle[System.Math.Max(4, MaxParticles)];
        count = 0;
    }

    internal override void EngineEnable() => Runtime.Rendering.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Rendering.Remove(this);
}
