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

/// <summary>Simple billboards: emitted at a rate, drifting, fading out; aged and born headless too.</summary>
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

    // What a frame needs is kept apart from what only a drawing reads: a frame ages every particle
    // (the age decides when it goes, and so how many live when the next is born) and gives birth;
    // the place and size follow from the birth and the age, and are worked out when read. A world
    // nobody draws never works them out.
    float[] ages = new float[64];
    float[] lifetimes = new float[64];
    Vector3[] origins = new Vector3[64];
    Vector3[] velocities = new Vector3[64];
    float[] startSizes = new float[64];
    Particle[] particles = new Particle[64];
    bool placed = true;
    int count;
    float carry;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (!placed)
            {
                for (int i = 0; i < count; i++)
                {
                    float age = ages[i];
                    particles[i] = new Particle
                    {
                        Position = origins[i] + velocities[i] * age,
                        Velocity = velocities[i],
                        Age = age,
                        Lifetime = lifetimes[i],
                        Size = startSizes[i] + SizeGrowth * age,
                    };
                }
                placed = true;
            }
            return particles.AsSpan(0, count);
        }
    }

    /// <summary>How many particles live.</summary>
    public int ParticleCount => count;

    /// <summary>Drops every particle at once.</summary>
    public void Clear() { count = 0; carry = 0; }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = DeltaTime;
        var age = ages;
        var life = lifetimes;
        for (int i = 0; i < count;)
        {
            // Each age is summed frame by frame, so a particle goes on the very frame it always did.
            float a = age[i] + dt;
            if (a >= life[i]) { MoveLast(i); continue; }
            age[i] = a;
            i++;
        }
        placed = false;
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
            if (count == ages.Length) Grow(ages.Length * 2);
            var jitter = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) * Spread;
            ages[count] = 0f;
            lifetimes[count] = Lifetime;
            origins[count] = origin;
            velocities[count] = (dir + jitter) * Speed;
            startSizes[count] = Size;
            count++;
        }
    }

    // The last particle takes the place of the one at i, which is gone.
    void MoveLast(int i)
    {
        int last = --count;
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        origins[i] = origins[last];
        velocities[i] = velocities[last];
        startSizes[i] = startSizes[last];
    }

    void Grow(int size)
    {
        Array.Resize(ref ages, size);
        Array.Resize(ref lifetimes, size);
        Array.Resize(ref origins, size);
        Array.Resize(ref velocities, size);
        Array.Resize(ref startSizes, size);
        Array.Resize(ref particles, size);
    }

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        int size = System.Math.Max(4, MaxParticles);
        ages = new float[size];
        lifetimes = new float[size];
        origins = new Vector3[size];
        velocities = new Vector3[size];
        startSizes = new float[size];
        particles = new Particle[size];
        count = 0;
        placed = true;
    }

    internal override void EngineEnable() => Runtime.Rendering.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Rendering.Remove(this);
}
